/*
 * Holds KeyMap.Pairs to a one-to-one match between the engine's keys, Key.None left out, and
 * Raylib's, and spot-checks single pairs.
 */
using Fenrook.Engine;
using Fenrook.Engine.Raylib;

namespace Fenrook.Window.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_comes_from_exactly_one_window_key()
    {
        var pairs = KeyMap.Pairs;
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

        // Comparing sorted lists, not sets, catches an engine key listed twice as well as a
        // missing one; the count below catches a reused window key.
        Assert.Equal(keys.Order(), pairs.Select(p => p.Key).Order());
        Assert.Equal(pairs.Count, pairs.Select(p => p.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(Key.Z, Raylib_cs.KeyboardKey.Z)]
    [InlineData(Key.Alpha9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(Key.F12, Raylib_cs.KeyboardKey.F12)]
    [InlineData(Key.Keypad7, Raylib_cs.KeyboardKey.Kp7)]
    [InlineData(Key.Escape, Raylib_cs.KeyboardKey.Escape)]
    public void Ranges_line_up_at_their_ends(Key key, Raylib_cs.KeyboardKey raylib)
    {
        Assert.Contains((key, raylib), KeyMap.Pairs);
    }
}
