namespace Fenrook.Engine;

/// <summary>What one draw command submits.</summary>
public enum DrawKind
{
    /// <summary>A mesh with one material slot.</summary>
    Mesh,

    /// <summary>A run of quads from the queue's vertices.</summary>
    Quads,

    /// <summary>A world text, laid out by the backend's font.</summary>
    Text,
}
