using Fenrook.Engine;

namespace Fenrook.Matchmaking;

/// <summary>The opponents of the search screen: the regular pool, the special ones, how many are shuffled and how long the last one stays.</summary>
public sealed class MatchmakingConfig : ConfigAsset
{
    private readonly List<MatchmakingEntry> _entries = [];
    private readonly List<SpecialMatchmakingEntry> _specialEntries = [];
    private readonly int _shufflesCount = 1;
    private readonly float _endDelay = 0.5f;

    public MatchmakingConfig()
    {
    }

    public MatchmakingConfig(IEnumerable<MatchmakingEntry> entries, IEnumerable<SpecialMatchmakingEntry> specialEntries, int shufflesCount = 1, float endDelay = 0.5f)
    {
        _entries = [.. entries];
        _specialEntries = [.. specialEntries];
        _shufflesCount = shufflesCount;
        _endDelay = endDelay;
    }

    public IReadOnlyList<MatchmakingEntry> Entries => _entries;

    public IReadOnlyList<SpecialMatchmakingEntry> SpecialEntries => _specialEntries;

    /// <summary>Random opponents shown one after another.</summary>
    public float ShufflesCount => _shufflesCount;

    /// <summary>Seconds the final opponent stays before the screen returns.</summary>
    public float EndDelay => _endDelay;

    /// <summary>The first special entry whose identifier is the same asset; null when none.</summary>
    public SpecialMatchmakingEntry? GetSpecialEntryById(MatchmakingId? id)
    {
        foreach (var entry in _specialEntries)
        {
            if (entry is not null && entry.Id is not null && ReferenceEquals(entry.Id, id))
            {
                return entry;
            }
        }

        return null;
    }
}
