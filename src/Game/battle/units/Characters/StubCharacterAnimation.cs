namespace Fenrook.Battle.Characters;

/// <summary>For a view without an animator.</summary>
public sealed class StubCharacterAnimation : ICharacterAnimation
{
    public void SetAiming(bool isAiming)
    {
    }

    public void TriggerShoot()
    {
    }

    public void TriggerCelebrate()
    {
    }
}
