using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Unlock;

/// <summary>The unlock rules of every character; the list order is the priority of every rule.</summary>
public sealed class CharacterUnlockConfig : ConfigAsset
{
    private readonly List<CharacterUnlockEntry> _entries = [];

    public CharacterUnlockConfig()
    {
    }

    public CharacterUnlockConfig(IEnumerable<CharacterUnlockEntry> entries) => _entries = [.. entries];

    public IReadOnlyList<CharacterUnlockEntry> Entries => _entries;
}
