using Fenrook.Battle.Squads;

namespace Fenrook.Battle.CharacterAim;

/// <summary>What the aiming commands drive of an aiming input.</summary>
public interface IBattleAimingInput
{
    event Action? AimCompleted;

    event Action? AimCancelled;

    void SetCurrentSquad(IBattleSquad? squad);

    void Init();

    void Update();
}
