/*
 * Checks how DebugSettings maps its two properties onto the engine's SettingsStore and how a key
 * table is validated. The storage tests create a TestHost first and then read and write the store
 * directly beside the properties, so values that the setters never produce are covered too.
 */
using Fenrook.Debugging.Config;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.DevMenu;

public class DebugSettingsStoreTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(0)]
    public void Any_stored_value_but_1_reads_as_no_skip(int stored)
    {
        using var host = new TestHost();
        SettingsStore.For(host.Engine).SetInt("SkipMatchmaking", stored);
        Assert.False(new DebugSettings().SkipMatchmaking);
    }

    [Fact]
    public void None_deletes_the_forced_level_and_an_empty_or_foreign_value_reads_as_none()
    {
        using var host = new TestHost();
        var store = SettingsStore.For(host.Engine);
        var settings = new DebugSettings { ForcedLevel = "levels/Meadow", SkipMatchmaking = false };
        // The fallback of -1 separates a stored 0 from a missing key: setting false writes 0 and
        // keeps the key.
        Assert.Equal(0, store.GetInt("SkipMatchmaking", -1));
        settings.ForcedLevel = null;
        Assert.False(store.HasKey("ForcedLevel"));
        store.SetString("ForcedLevel", string.Empty);
        Assert.Null(settings.ForcedLevel);
        store.SetInt("ForcedLevel", 3);
        Assert.Null(settings.ForcedLevel);
    }

    [Fact]
    public void The_key_table_lists_its_keys_and_an_inherited_key_already_processed_is_a_duplicate()
    {
        var keys = new List<string>();
        DebugSettings.Keys.ValidateNames(typeof(DebugSettings.Keys), keys);
        Assert.Equal(["ForcedLevel", "SkipMatchmaking"], keys);
        // The list passed in plays the keys already seen. The error names ParentKeys, which
        // declares the constant, although ChildKeys was the type asked about.
        var inherited = Assert.Throws<InvalidOperationException>(() => DebugSettings.Keys.ValidateNames(typeof(ChildKeys), ["ForcedLevel"]));
        Assert.Equal(typeof(ParentKeys).FullName + ": duplicate key: ForcedLevel (may overlap in child class)", inherited.Message);
    }

#pragma warning disable CA1812
    private class ParentKeys
    {
        public const string ForcedLevel = "ForcedLevel";
    }

    private sealed class ChildKeys : ParentKeys
    {
        public const string Extra = "Extra";
    }
#pragma warning restore CA1812
}
