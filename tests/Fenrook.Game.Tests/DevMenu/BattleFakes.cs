/*
 * Fakes for the battle services that the developer menu's pages call. Tests fill their public
 * collections and properties, let a page act, and read back what was recorded: hits, collider
 * resolutions or the number of battle ended calls. Characters also write to a log passed in from
 * outside, which several of them can share. TestLevelLists builds level list configs from plain
 * GUID strings.
 */
using System.Diagnostics.CodeAnalysis;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Squads;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.RootScope;

namespace Fenrook.Game.Tests.DevMenu;

/// <summary>The aim service as the developer menu sees it.</summary>
internal sealed class FakeAimService : ICharacterAimService
{
    public ISquadController? ActiveSquad { get; set; }
}

/// <summary>A fighter that keeps the hits it takes (in the order of the shared log).</summary>
internal sealed class FakeCharacter(Team team, Component view, string name, List<string> hitLog) : ICharacter
{
    public Team Team { get; } = team;

    public Component View { get; } = view;

    public CharacterId? CharacterId => null;

    /// <summary>
    /// Not clamped at zero: a hit of float.MaxValue leaves a huge negative but still finite number.
    /// </summary>
    public float Health { get; private set; } = 100f;

    public List<DamageInfo> Hits { get; } = [];

    public void TakeDamage(DamageInfo damageInfo)
    {
        Hits.Add(damageInfo);
        Health -= damageInfo.Damage;
        // The shared log shows the order of hits across characters and squads, which the separate
        // Hits lists cannot.
        hitLog.Add(name);
    }
}

internal sealed class FakeSquad(Team team, params FakeCharacter[] characters) : ISquadController
{
    public Team Team { get; } = team;

    public List<ICharacter> Characters { get; } = [.. characters];

    /// <summary>
    /// Hands out the live list, so later changes to Characters are seen by whoever holds the
    /// result.
    /// </summary>
    public IReadOnlyList<ICharacter> GetCharacters() => Characters;
}

internal sealed class FakeSquadService : ISquadService
{
    public Dictionary<Team, List<ISquadController>> Squads { get; } = [];

    public bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<ISquadController>? squads)
    {
        // A team without a key gives false and null, while a team with an empty list gives true
        // and that empty list. Callers have to cope with both.
        squads = Squads.TryGetValue(team, out var list) ? list : null;
        return squads is not null;
    }
}

internal sealed class FakeTerrainView : Component, ITerrainColliderRebuild
{
    public List<(int X, int Y)> Rebuilds { get; } = [];

    public void RebuildColliderByResolution((int X, int Y) resolution) => Rebuilds.Add(resolution);
}

/// <summary>A level list naming level views by GUID; a null GUID stands for an entry without a level.</summary>
internal static class TestLevelLists
{
    public static LevelListConfig Of(IEnumerable<string?> sequentialGuids, IEnumerable<string?> randomGuids) =>
        new([.. sequentialGuids.Select(Entry)], [.. randomGuids.Select(Entry)]);

    /// <summary>
    /// A string that is not null is wrapped unchecked, so a list can also carry a reference to no
    /// registered level.
    /// </summary>
    private static LevelConfigEntry Entry(string? guid) => guid is null ? new LevelConfigEntry() : new LevelConfigEntry(new ComponentReferenceLevelView(guid), new LevelConfig());
}

internal sealed class FakeApplicationEvents : IApplicationEventsService
{
    public event Action? BattleEnded;

    public int Raised { get; private set; }

    public void InvokeBattleEnded()
    {
        // Counted before the handlers run, so a handler already sees the new number and one that
        // throws is still counted.
        Raised++;
        BattleEnded?.Invoke();
    }
}
