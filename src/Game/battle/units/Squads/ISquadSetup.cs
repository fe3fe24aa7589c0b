namespace Fenrook.Battle.Squads;

/// <summary>What the battle set-up asks of the squad service: the slot views and the pre-placed squads of the current level.</summary>
public interface ISquadSetup
{
    /// <summary>The slot views of both sides for the current level.</summary>
    void InitializeSlotViews();

    /// <summary>The pre-placed squads of the current level, the player's side first.</summary>
    Task SpawnPreSpawnedSquadsAsync(CancellationToken cancellationToken);
}
