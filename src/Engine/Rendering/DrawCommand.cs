namespace Fenrook.Engine;

/// <summary>One draw of a render queue: what to draw, with which material and texture, and where it sorts.</summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Renderer Renderer,
    Mesh? Mesh,
    int Slot,
    Material? Material,
    Texture2D? Texture,
    int FirstVertex,
    int QuadCount,
    float Distance,
    int SortOrder,
    int Sequence);
