namespace Fenrook.Content.World;

/// <summary>A breakable prop of a level: its kind and where it stands across and in depth.</summary>
public readonly record struct WorldProp(WorldPropKind Kind, float X, float Z);
