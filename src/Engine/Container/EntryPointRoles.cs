namespace Fenrook.Engine;

/// <summary>The frame-driven roles a registration is dispatched for (dispose follows creation instead).</summary>
[Flags]
internal enum EntryPointRoles
{
    None = 0,
    Initialize = 1,
    Start = 2,
    Tick = 4,
    LateTick = 8,
    FixedTick = 16,
}
