namespace Driftwell;

/// <summary>How an asset load ended.</summary>
public enum AssetLoadStatus
{
    None = 0,
    Succeeded,
    Failed,
}
