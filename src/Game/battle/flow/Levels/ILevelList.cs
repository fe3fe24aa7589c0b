using Driftwell;

namespace Fenrook.Levels;

/// <summary>What the developer menu reads of the level list: each entry's level view reference, sequential then random.</summary>
public interface ILevelList
{
    IReadOnlyList<AssetReference?> SequentialLevelReferences { get; }

    IReadOnlyList<AssetReference?> RandomLevelReferences { get; }
}
