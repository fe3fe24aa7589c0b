namespace Fenrook.Engine;

/// <summary>A property a shader declares, with the value a fresh material starts from.</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyKind Kind, Color DefaultColor = default, float DefaultFloat = 0f)
{
    /// <summary>The property's id, as <see cref="Shader.PropertyToId"/> gives it.</summary>
    public int Id { get; } = Shader.PropertyToId(Name);
}
