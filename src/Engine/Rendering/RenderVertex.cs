using System.Numerics;

namespace Fenrook.Engine;

/// <summary>One vertex of the quads that sprites, lines, particles and texts are drawn with: world position, texture coordinate, colour.</summary>
public struct RenderVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color Color;

    public RenderVertex(Vector3 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
