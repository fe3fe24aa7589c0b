/*
 * Covers the normal life of the two debug settings, from defaults on an empty store to written and
 * cleared values, and the two ways a key table can fail validation. The nested classes are
 * deliberately broken tables that only the validation test reads, by reflection.
 */
using Fenrook.Debugging.Config;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.DevMenu;

public sealed class DebugSettingsTests
{
    [Fact]
    public void The_two_settings_read_their_defaults_and_round_trip_through_the_store()
    {
        using var host = new TestHost();
        var settings = new DebugSettings();
        var store = SettingsStore.For(host.Engine);
        Assert.Null(settings.ForcedLevel);
        Assert.False(settings.SkipMatchmaking);

        settings.SkipMatchmaking = true;
        Assert.Equal(1, store.GetInt("SkipMatchmaking"));
        // Writes past the property: only 1 reads as true, so 2 does not count as set.
        store.SetInt("SkipMatchmaking", 2);
        Assert.False(settings.SkipMatchmaking);

        settings.ForcedLevel = "levels/Level03";
        Assert.Equal("levels/Level03", settings.ForcedLevel);
        settings.ForcedLevel = null;
        Assert.Null(settings.ForcedLevel);
        // The last write was the setter clearing the level, so the setter itself leaves the store
        // unsaved.
        Assert.True(store.HasUnsavedChanges);
    }

    private static class Mismatched
    {
        public const string Good = "Good";
        public const string Bad = "Other";
    }

    /// <summary>
    /// Two breaks both rules, as its value is neither its own name nor new. The expected message is
    /// the duplicate one, so that check comes first.
    /// </summary>
    private static class Repeated
    {
        public const string One = "One";
        public const string Two = "One";
    }

    [Fact]
    public void Key_tables_are_checked_for_names_and_repeats()
    {
        DebugSettings.Keys.ValidateNames(typeof(DebugSettings.Keys), []);
        var mismatch = Assert.Throws<InvalidOperationException>(() => DebugSettings.Keys.ValidateNames(typeof(Mismatched), []));
        Assert.EndsWith("Mismatched: key name doesn't match const name: Other != Bad", mismatch.Message, StringComparison.Ordinal);
        var repeat = Assert.Throws<InvalidOperationException>(() => DebugSettings.Keys.ValidateNames(typeof(Repeated), []));
        Assert.EndsWith("Repeated: duplicate key: One (may overlap in child class)", repeat.Message, StringComparison.Ordinal);
    }
}
