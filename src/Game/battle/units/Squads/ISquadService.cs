namespace Fenrook.Battle.Squads;

/// <summary>What the battle set-up asks of the squads: the slot views and the pre-placed squads of the current level.</summary>
public interface ISquadService
{
    void InitializeSlotViews();

    Task SpawnPreSpawnedSquadsAsync(CancellationToken cancellationToken);
}
