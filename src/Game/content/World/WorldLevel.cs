namespace Fenrook.Content.World;

/// <summary>
/// One authored level object: its name (the address of its config under game/levels and of its
/// identifier), template GUID, ground, spawn slots a side, the pre-placed squads and its props.
/// </summary>
public sealed record WorldLevel(
    string Name,
    string Guid,
    TerrainShape Shape,
    int PlayerSlots,
    int EnemySlots,
    int PlayerPrePlaced,
    int EnemyPrePlaced,
    WorldProp[] Props);
