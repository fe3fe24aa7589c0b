namespace Fenrook.Engine;

/// <summary>What a texture shows outside [0, 1] texture coordinates.</summary>
public enum TextureWrapMode
{
    /// <summary>The edge texels stretch outwards.</summary>
    Clamp,

    /// <summary>The texture tiles.</summary>
    Repeat,
}
