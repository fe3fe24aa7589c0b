/*
 * Plays won levels into CharacterUnlockService and checks the progress change it returns, keeps in
 * the game state and writes to the save. A test makes a Setup, registers levels and characters in
 * the rig's catalog, may seed progress, builds a service from hand-written entries and then calls
 * ProcessLevelCompleted. Seeding has to come before that call, because the service works on the
 * rig's live game state. Saving is judged from outside the service, by reading progress through a
 * new game state service or by the save file not existing. The last test takes the packaged config
 * instead of hand-written entries.
 */
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Unlock;

public class CharacterUnlockTests
{
    private sealed class Setup : IDisposable
    {
        /// <summary>
        /// Goes into the level address, so one name can be registered twice: two calls of
        /// Level("Level07") on a new Setup give tests/levels/Level07/0/Level07 and
        /// tests/levels/Level07/1/Level07.
        /// </summary>
        private int _made;

        public Setup() => Rig = new BattleRig();

        public BattleRig Rig { get; }

        /// <summary>
        /// Makes a new id on each call. The id is built without a name; the address, whose last
        /// segment is the name, carries it.
        /// </summary>
        public LevelId Level(string name)
        {
            var id = new LevelId();
            Rig.Catalog.AddConfig("tests/levels/" + name + "/" + _made++ + "/" + name, id);
            return id;
        }

        /// <summary>
        /// The addresses have no counter, unlike those of levels, so use a name once per Setup. The
        /// name is also the key under which the tests look up this character in Progress.
        /// </summary>
        public CharacterConfig Character(string name)
        {
            var id = new CharacterId();
            Rig.Catalog.AddConfig("tests/ids/" + name, id);
            var config = new CharacterConfig(id, name);
            Rig.Catalog.AddConfig("tests/characters/" + name, config);
            return config;
        }

        /// <summary>
        /// Services built here work on the rig's own game state, so they see whatever a test has
        /// put in Progress.
        /// </summary>
        public CharacterUnlockService Service(params CharacterUnlockEntry[] entries) => new(new CharacterUnlockConfig(entries), Rig.GameState);

        /// <summary>
        /// The live dictionary, keyed by character name. Writing to it leaves the save file alone,
        /// which lets a test seed a value and still assert that no file exists.
        /// </summary>
        public Dictionary<string, int> Progress => Rig.GameState.GameState.PlayerState.CharacterUnlockProgress;

        /// <summary>
        /// Makes a new game state service on each read, so the value has come back through the save
        /// and not from the live state.
        /// </summary>
        public Dictionary<string, int> SavedProgress => Rig.NewGameStateService().GameState.PlayerState.CharacterUnlockProgress;

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// A step names the progress to reach, not an amount to add: saved 30 with step 50 ends at 50,
    /// not 80.
    /// </summary>
    [Theory]
    [InlineData(30, 50, 30, 50)]
    [InlineData(0, 120, 0, 100)] // a step above 100 stores 100
    [InlineData(0, 100, 0, 100)]
    public void A_level_linked_step_raises_the_saved_progress_and_saves(int saved, int step, int from, int to)
    {
        using var s = new Setup();
        var level = s.Level("Level01");
        var archer = s.Character("Archer");
        s.Progress["Archer"] = saved;
        var service = s.Service(new CharacterUnlockEntry(archer, unlockSteps: [new LevelUnlockStep(level, step)]));

        var change = service.ProcessLevelCompleted(level);

        Assert.Equal(new CharacterUnlockProgressDelta(archer, from, to), change);
        Assert.Equal(to, s.SavedProgress["Archer"]);
    }

    /// <summary>
    /// First stands at 60, above its step of 50, so the same call moves on to Second. Second was
    /// never seeded, and missing progress counts as 0, hence the change from 0 to 40.
    /// </summary>
    [Fact]
    public void A_step_below_the_saved_progress_passes_the_win_to_the_next_entry()
    {
        using var s = new Setup();
        var level = s.Level("Level01");
        var (first, second) = (s.Character("First"), s.Character("Second"));
        s.Progress["First"] = 60;
        var service = s.Service(
            new CharacterUnlockEntry(first, unlockSteps: [new LevelUnlockStep(level, 50)]),
            new CharacterUnlockEntry(second, unlockSteps: [new LevelUnlockStep(level, 40)]));

        Assert.Equal(new CharacterUnlockProgressDelta(second, 0, 40), service.ProcessLevelCompleted(level));
        Assert.Equal(60, s.Progress["First"]);
    }

    /// <summary>
    /// The first win takes First to 100 and stops there. The second finds that First cannot rise
    /// and takes Second to 100. The third finds neither can rise and returns a change with a null
    /// Character.
    /// </summary>
    [Fact]
    public void Two_entries_for_one_level_advance_one_win_at_a_time_in_list_order()
    {
        using var s = new Setup();
        var level = s.Level("Level02");
        var (first, second) = (s.Character("First"), s.Character("Second"));
        var service = s.Service(
            new CharacterUnlockEntry(first, unlockSteps: [new LevelUnlockStep(level, 100)]),
            new CharacterUnlockEntry(second, unlockSteps: [new LevelUnlockStep(level, 100)]));

        Assert.Same(first, service.ProcessLevelCompleted(level).Character);
        Assert.Same(second, service.ProcessLevelCompleted(level).Character);
        Assert.Null(service.ProcessLevelCompleted(level).Character);
    }

    [Fact]
    public void Steps_match_levels_by_name_so_another_asset_of_the_same_name_counts()
    {
        using var s = new Setup();
        var authored = s.Level("Level07");
        var twin = s.Level("Level07");
        var archer = s.Character("Archer");
        var service = s.Service(new CharacterUnlockEntry(archer, unlockSteps: [new LevelUnlockStep(authored, 30)]));

        // Were these one object, the match below could come from reference equality and would
        // prove nothing about names.
        Assert.NotSame(authored, twin);
        Assert.Equal(30, service.ProcessLevelCompleted(twin).CurrentProgress);
    }

    /// <summary>
    /// 95 plus 10 would be 105, so the change reads 95 to 100: it reports what was stored, not the
    /// configured amount.
    /// </summary>
    [Theory]
    [InlineData(95, 10, 95, 100)]
    [InlineData(0, 25, 0, 25)]
    public void Any_level_progress_adds_its_amount_up_to_100(int saved, int perLevel, int from, int to)
    {
        using var s = new Setup();
        var mortar = s.Character("Mortar");
        s.Progress["Mortar"] = saved;
        var service = s.Service(new CharacterUnlockEntry(mortar, anyLevel: true, anyLevelProgressPerLevelPercent: perLevel));

        Assert.Equal(new CharacterUnlockProgressDelta(mortar, from, to), service.ProcessLevelCompleted(s.Level("Anywhere")));
        Assert.Equal(to, s.SavedProgress["Mortar"]);
    }

    [Theory]
    [InlineData(100, 10)] // already unlocked: never chosen again
    [InlineData(20, 0)] // an amount of 0 changes nothing
    [InlineData(20, -5)]
    public void Any_level_entries_that_cannot_rise_are_passed_over(int saved, int perLevel)
    {
        using var s = new Setup();
        var mortar = s.Character("Mortar");
        s.Progress["Mortar"] = saved;
        var service = s.Service(new CharacterUnlockEntry(mortar, anyLevel: true, anyLevelProgressPerLevelPercent: perLevel));

        Assert.Equal(default, service.ProcessLevelCompleted(s.Level("Anywhere")));
        Assert.Equal(saved, s.Progress["Mortar"]);
        // Seeding does not write the file, so finding one here would mean the service had saved.
        Assert.False(File.Exists(s.Rig.SavePath));
    }

    /// <summary>
    /// The any-level entry stands first in the list, yet the level-linked one takes the first win.
    /// On the second win Grenadier already holds 50, equal to its step, so it cannot rise and
    /// Mortar gains 25.
    /// </summary>
    [Fact]
    public void A_level_linked_change_comes_before_any_level_progress()
    {
        using var s = new Setup();
        var level = s.Level("Level01");
        var (mortar, grenadier) = (s.Character("Mortar"), s.Character("Grenadier"));
        var service = s.Service(
            new CharacterUnlockEntry(mortar, anyLevel: true, anyLevelProgressPerLevelPercent: 25),
            new CharacterUnlockEntry(grenadier, unlockSteps: [new LevelUnlockStep(level, 50)]));

        Assert.Same(grenadier, service.ProcessLevelCompleted(level).Character);
        Assert.Same(mortar, service.ProcessLevelCompleted(level).Character);
        Assert.Equal(25, s.Progress["Mortar"]);
    }

    [Fact]
    public void Nothing_to_advance_gives_the_empty_change_and_saves_nothing()
    {
        using var s = new Setup();
        var archer = s.Character("Archer");
        // Three entries that must be skipped: a starting character, an entry without a character,
        // and a character without an id. The last one accepts any level, so if it were not skipped
        // it would answer the wins below.
        var service = s.Service(
            new CharacterUnlockEntry(archer, isStartingCharacter: true, unlockSteps: [new LevelUnlockStep(s.Level("Level01"), 50)]),
            new CharacterUnlockEntry(null, unlockSteps: [new LevelUnlockStep(s.Level("Level01"), 50)]),
            new CharacterUnlockEntry(new CharacterConfig(null, "Nameless"), anyLevel: true, anyLevelProgressPerLevelPercent: 50));

        Assert.Equal(default, service.ProcessLevelCompleted(null));
        Assert.Equal(default, service.ProcessLevelCompleted(s.Level("Level01")));
        Assert.Equal(default, service.ProcessLevelCompleted(s.Level("Unknown")));
        Assert.False(File.Exists(s.Rig.SavePath));
    }

    [Fact]
    public void Unlocked_characters_are_the_starting_ones_and_those_at_100_in_entry_order()
    {
        using var s = new Setup();
        var (a, b, c, d) = (s.Character("A"), s.Character("B"), s.Character("C"), s.Character("D"));
        var entries = new[]
        {
            new CharacterUnlockEntry(a, unlockSteps: []),
            new CharacterUnlockEntry(b, isStartingCharacter: true),
            new CharacterUnlockEntry(c, anyLevel: true, anyLevelProgressPerLevelPercent: 50),
            new CharacterUnlockEntry(d, isStartingCharacter: true),
        };
        var service = s.Service(entries);
        Assert.Equal([b, d], service.GetUnlockedCharacters());
        Assert.True(service.IsFullyUnlocked(entries[1]));

        // Changed after the service was built, so the next call has to read current progress and
        // not a list kept from before. 99 still counts as locked.
        s.Progress["C"] = 100;
        s.Progress["A"] = 99;
        Assert.Equal([b, c, d], service.GetUnlockedCharacters());
        Assert.False(service.IsFullyUnlocked(entries[0]));
    }

    [Theory]
    [InlineData(99, 0.92156863f)]
    [InlineData(100, 0f)]
    public void Progress_bar_colours_for_authors(int percent, float red)
    {
        // The percent alone decides the colour, which is why a null level and a null character
        // will do: 99 expects yellow, 100 expects green.
        var expected = red > 0f ? new Color(1f, 0.92156863f, 0.015686275f, 1f) : new Color(0f, 1f, 0f, 1f);
        Assert.Equal(expected, new LevelUnlockStep(null, percent).GetProgressBarColor());
        Assert.Equal(expected, new CharacterUnlockEntry(null, anyLevelProgressPerLevelPercent: percent).GetProgressBarColor());
    }

    [Fact]
    public void The_packaged_unlock_config_has_a_starting_two_level_linked_and_one_any_level_character()
    {
        using var rig = new BattleRig();
        var config = rig.Config<CharacterUnlockConfig>("battle/CharacterUnlock");
        var service = new CharacterUnlockService(config, rig.GameState);

        Assert.Equal(["Rifleman"], service.GetUnlockedCharacters().Select(c => c.Name));
        // The lines below pick entries by index, so they depend on this order: 1 is Grenadier and
        // 2 is Harpooner.
        Assert.Equal(["Rifleman", "Grenadier", "Harpooner", "Mortar"], config.Entries.Select(e => e.Character!.CharacterId!.Name));
        Assert.Equal(new CharacterUnlockProgressDelta(config.Entries[1].Character, 0, 50), service.ProcessLevelCompleted(rig.Config<LevelId>("ids/levels/Level01")));
        // The same level is won again. Grenadier already holds the 50 it gives, so the win falls
        // through to Mortar, the any-level character.
        Assert.Equal("Mortar", service.ProcessLevelCompleted(rig.Config<LevelId>("ids/levels/Level01")).Character!.Name);
        Assert.NotNull(config.Entries[2].Character!.LockedIcon);
    }
}
