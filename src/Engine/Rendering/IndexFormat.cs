namespace Fenrook.Engine;

/// <summary>The width of a mesh's vertex indices, which bounds its vertex count.</summary>
public enum IndexFormat
{
    /// <summary>At most 65,535 vertices.</summary>
    UInt16,

    /// <summary>Any number of vertices; the renderer draws such a mesh in chunks.</summary>
    UInt32,
}
