namespace Fenrook.Engine;

/// <summary>How a texture stores its texels.</summary>
public enum TextureFormat
{
    /// <summary>Four 8-bit channels.</summary>
    Rgba8,

    /// <summary>One 32-bit float channel (height maps and the like).</summary>
    RFloat,
}
