namespace Fenrook.Battle.CharacterAim;

/// <summary>How the current aim ended, as the aiming commands read it.</summary>
public enum AimingResult
{
    None = 0,
    Completed = 1,
    Cancelled = 2,
    TutorialRetry = 3,
}
