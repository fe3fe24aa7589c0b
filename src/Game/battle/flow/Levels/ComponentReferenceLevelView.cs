using Driftwell;

namespace Fenrook.Levels;

/// <summary>A reference, by GUID, to a level object template whose root carries a <see cref="LevelView"/>.</summary>
public sealed class ComponentReferenceLevelView(string guid) : ComponentReference<LevelView>(guid);
