namespace Fenrook.Battle.Terrain;

/// <summary>The authoring tools' choice of brush; nothing reads it while playing.</summary>
public enum PaintTool
{
    Height = 0,
    Color = 1,
}
