using Fenrook.Debugging.Config;
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu.SubMenus;

/// <summary>The "Battle" page: the switch that skips the matchmaking screen, and the in-battle page when a battle runs.</summary>
public sealed class BattleMenu : DebugSubMenu
{
    private const string SkipTrue = "Skip Matchmaking: True";
    private const string SkipFalse = "Skip Matchmaking: False";

    private readonly DebugSettings _debugSettings;

    public BattleMenu(DebugSettings debugSettings, DebugMenuContainer container)
        : base(container, "Battle", Key.B, true, DefaultColumnCount)
    {
        ArgumentNullException.ThrowIfNull(debugSettings);
        _debugSettings = debugSettings;
        Add(new DebugMenuItem(
            string.Empty,
            () => _debugSettings.SkipMatchmaking = !_debugSettings.SkipMatchmaking,
            () => _debugSettings.SkipMatchmaking ? SkipTrue : SkipFalse));
    }
}
