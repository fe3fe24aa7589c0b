namespace Fenrook.Engine;

/// <summary>What a named material property holds.</summary>
public enum ShaderPropertyKind
{
    Color,
    Float,
    Texture,
}
