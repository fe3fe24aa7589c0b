namespace Fenrook.Engine;

/// <summary>Kinds of light; the game lights its scenes with one directional light.</summary>
public enum LightType
{
    Directional,
}
