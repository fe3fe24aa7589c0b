using Fenrook.Battle.Squads;

namespace Fenrook.Battle.CharacterAim;

/// <summary>What the battle's turns use of the aim service: the active squad, the binding of an input and the aim's result.</summary>
public interface IBattleAimService
{
    IBattleSquad? ActiveSquad { get; }

    /// <summary>The squad, of either team, whose aim completed last; none before the first.</summary>
    IBattleSquad? LastFiringSquad { get; }

    void SelectSquad(IBattleSquad? squad);

    void ClearActiveSquad();

    void EnableSquadAiming(IBattleAimingInput input);

    void EnableSquadAimingWithoutTrajectory(IBattleAimingInput input);

    void DisableSquadAiming();

    AimingResult GetAimingResult();

    void ResetAimingForTutorialRetry();
}
