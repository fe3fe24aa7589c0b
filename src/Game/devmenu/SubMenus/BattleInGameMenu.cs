/*
 * Builds a developer page whose buttons act on the running battle, the stored settings and the
 * scene's terrain. The constructor adds every item in display order and ties it to a callback, so
 * work happens on a press and the colours and enabled states are asked for again through their
 * getters. The mode buttons share one stored integer, which is written before the battle is ended.
 * The two text inputs are kept as fields because the rebuild button reads them through
 * TryParseResolution, and the kill buttons walk the squads of one side.
 */
using System.Globalization;
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Squads;
using Fenrook.Battle.Terrain;
using Fenrook.Debugging.Config;
using Fenrook.Debugging.Menu.Selectors;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;
using Fenrook.RootScope;

namespace Fenrook.Debugging.Menu.SubMenus;

/// <summary>
/// The "BattleInGame" page: forces the next level, switches the player's aiming input (and
/// restarts the battle), rebuilds the terrain collider at a typed resolution and kills a side.
/// </summary>
public sealed class BattleInGameMenu : DebugSubMenu
{
    /// <summary>
    /// The mode is stored under this name in the settings store, so changing the text makes
    /// GetCurrentInputMode fall back to 0 for existing settings.
    /// </summary>
    public const string PlayerInputModeKey = "PlayerInputMode";

    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Cyan = new(0f, 1f, 1f, 1f);
    private static readonly Color Magenta = new(1f, 0f, 1f, 1f);

    // Made before the page is set up.
    private readonly DebugMenuTextInput _colliderWidthInput = new("129");
    /// <summary>
    /// Starts with the same 129 that TryParseResolution puts in its result before parsing.
    /// </summary>
    private readonly DebugMenuTextInput _colliderHeightInput = new("129");
    private readonly DebugSettings _debugSettings;
    private readonly ICharacterAimService _characterAimService;
    private readonly LevelListConfig _levelListConfig;
    private readonly ISquadService _squadService;
    private readonly IApplicationEventsService _applicationEventsService;
    private readonly IFenrookLogger _logger;

    public BattleInGameMenu(DebugSettings debugSettings, ICharacterAimService characterAimService, LevelListConfig levelListConfig, ISquadService squadService, IApplicationEventsService applicationEventsService, ILoggerFactory loggerFactory, DebugMenuContainer container)
        : base(container, "BattleInGame", Key.I, true, DefaultColumnCount, null, null, null, static () => Green)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _debugSettings = debugSettings ?? throw new ArgumentNullException(nameof(debugSettings));
        _characterAimService = characterAimService ?? throw new ArgumentNullException(nameof(characterAimService));
        _levelListConfig = levelListConfig ?? throw new ArgumentNullException(nameof(levelListConfig));
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _applicationEventsService = applicationEventsService ?? throw new ArgumentNullException(nameof(applicationEventsService));
        _logger = loggerFactory.Create<BattleInGameMenu>();

        // The null default is not among the addresses found, so the selector puts it in front: the
        // middle button picks it and the label reads "None". The choices are gathered once here,
        // while the selected value is written straight to the settings.
        Add(new ButtonItemSelector<string?>("Forced Level", ForcedLevelChoices(), _debugSettings.ForcedLevel, null, level => _debugSettings.ForcedLevel = level));
        // The numbers 0, 1 and 2 are what gets stored, so each button must pass the same number to
        // the action and to ModeColor, or the wrong button lights up.
        Add(new DebugMenuItem("NORMAL", () => SetPlayerInputModeAndRestart(0), enabledColorGetter: () => ModeColor(0)));
        Add(new DebugMenuItem("VERTICAL", () => SetPlayerInputModeAndRestart(1), enabledColorGetter: () => ModeColor(1)));
        Add(new DebugMenuItem("INVERSE", () => SetPlayerInputModeAndRestart(2), enabledColorGetter: () => ModeColor(2)));
        // Has no action of its own, and is enabled only while no squad is being aimed.
        Add(new DebugMenuItem("TODO Restore flow", null, shortcut: Key.F, enabledCallback: () => _characterAimService.ActiveSquad is null, enabledColorGetter: static () => Cyan));
        Add(new DebugMenuLabel("Collider Width", enabledCallback: static () => true));
        Add(_colliderWidthInput);
        Add(new DebugMenuLabel("Collider Height", enabledCallback: static () => true));
        Add(_colliderHeightInput);
        Add(new DebugMenuItem("Rebuild Collider Geometry", RebuildColliderGeometry, enabledColorGetter: static () => Magenta));
        Add(new DebugMenuItem("KILL ALL ENEMY UNITS", () => EliminateTeam(Team.Enemy), shortcut: Key.W, enabledColorGetter: static () => Green));
        Add(new DebugMenuItem("KILL ALL PLAYER UNITS", () => EliminateTeam(Team.Player), shortcut: Key.L, enabledColorGetter: static () => Red));
    }

    public DebugMenuTextInput ColliderWidthInput => _colliderWidthInput;

    public DebugMenuTextInput ColliderHeightInput => _colliderHeightInput;

    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>
    /// A store without the key gives 0, so NORMAL is the highlighted button until a mode has been
    /// chosen.
    /// </summary>
    public static int GetCurrentInputMode() => Store.GetInt(PlayerInputModeKey, 0);

    /// <summary>
    /// The typed collider resolution: both sides whole numbers from 2 to 255. A larger side would
    /// ask the terrain for a collider beyond the engine mesh's 65,535 vertices; it is refused with a warning.
    /// </summary>
    public bool TryParseResolution(out (int X, int Y) resolution)
    {
        // Set before any check because an out parameter needs a value on every path; callers
        // should use it only when the method returns true.
        resolution = (129, 129);
        // The integer style accepts surrounding spaces and a leading sign, so " 65 " passes, while
        // "64.5", an empty text, "1" and "-5" are turned down without a log line.
        if (!int.TryParse(_colliderWidthInput.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(_colliderHeightInput.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int height)
            || width <= 1 || height <= 1)
        {
            return false;
        }

        // The limit is per side, so 300 x 2 is refused too, although its product is small. At the
        // limit, 255 x 255 is 65,025 points; 256 x 256 would be 65,536, one more than 65,535.
        if (width > ITerrainColliderRebuild.MaxResolutionSide || height > ITerrainColliderRebuild.MaxResolutionSide)
        {
            _logger.LogWarning($"Collider resolution {width} x {height} refused: a side may be at most {ITerrainColliderRebuild.MaxResolutionSide}.");
            return false;
        }

        resolution = (width, height);
        return true;
    }

    /// <summary>
    /// Stores the mode, saves, and restarts the battle the way every battle ends: the application
    /// unloads "BattleScene" and loads it again, so the next battle picks its input from the stored mode.
    /// </summary>
    public void SetPlayerInputModeAndRestart(int mode)
    {
        // The order matters: the mode must be stored before the battle is reported as ended, since
        // the next battle reads it.
        Store.SetInt(PlayerInputModeKey, mode);
        Store.Save();
        _applicationEventsService.InvokeBattleEnded();
    }

    /// <summary>A lethal hit on every character of the side, last squad and last character first.</summary>
    public void EliminateTeam(Team team)
    {
        if (!_squadService.TryGetSquads(team, out var squads))
        {
            return;
        }

        // Killing may shrink the list during the walk. Going backwards keeps the lower indices
        // valid when the current entry is removed, and the check below covers several going at
        // once: if three squads drop to one after index 2, index 1 is skipped and index 0 is still
        // handled.
        for (int s = squads.Count - 1; s >= 0; s--)
        {
            if (s >= squads.Count)
            {
                continue;
            }

            var characters = squads[s].GetCharacters();
            for (int c = characters.Count - 1; c >= 0; c--)
            {
                // The same guard for characters, in case one hit removes more than the character
                // it was aimed at.
                if (c >= characters.Count)
                {
                    continue;
                }

                var character = characters[c];
                // The largest float stands for a lethal amount, and the zero impulse and
                // terraforming values add no push or crater to it. The position is read only from
                // a living view; otherwise the hit is placed at the origin.
                character.TakeDamage(new DamageInfo
                {
                    Damage = float.MaxValue,
                    DamageType = DamageType.Piercing,
                    WorldPosition = character.View.IsAlive() ? character.View.Transform.Position : Vector3.Zero,
                    ImpulseDirection = Vector3.Zero,
                    ImpulseForce = 0f,
                    TerraformingImpactInfo = new TerraformingImpactInfo(0f, 0f, 0f),
                });
            }
        }
    }

    private void RebuildColliderGeometry()
    {
        // A refused resolution leaves every collider as it is.
        if (!TryParseResolution(out var resolution))
        {
            return;
        }

        var engine = GameEngine.Current ?? throw new InvalidOperationException("No engine is running.");
        // Inactive objects are included, so terrain that is switched off gets the new resolution
        // as well.
        foreach (var view in engine.Scenes.FindComponents<FenrookTerrainView>(includeInactive: true))
        {
            if (view.IsAlive())
            {
                view.RebuildColliderByResolution(new GridResolution(resolution.X, resolution.Y));
            }
        }

        // Other views that rebuild a collider the same way.
        foreach (var view in engine.Scenes.FindComponents<ITerrainColliderRebuild>(includeInactive: true))
        {
            // The search is by interface, which has no liveness check of its own, so the view is
            // tested as an engine object first. An implementation that is not an engine object
            // goes straight to the rebuild.
            if (view is EngineObject o && !o.IsAlive())
            {
                continue;
            }

            view.RebuildColliderByResolution(resolution);
        }
    }

    /// <summary>
    /// Reads the store on each call, so the highlight follows a mode change without rebuilding the
    /// page.
    /// </summary>
    private static Color ModeColor(int mode) => GetCurrentInputMode() == mode ? Green : Color.White;

    /// <summary>The address of each level view of the list, sequential then random, the first of each kept.</summary>
    private List<string?> ForcedLevelChoices()
    {
        var catalog = AssetCatalog.Current;
        var keys = new List<string?>();
        foreach (var list in new[] { _levelListConfig.SequentialLevels, _levelListConfig.RandomLevels })
        {
            foreach (var entry in list)
            {
                var reference = entry?.LevelReference;
                // The tests run left to right: a missing entry or reference, an invalid key or a
                // template unknown to the catalog drops out before its address is compared. A
                // level in both lists therefore appears once, at its sequential place.
                if (reference is not null && reference.RuntimeKeyIsValid && catalog.TryGetTemplateAddress(reference.AssetGuid, out var address) && !keys.Contains(address))
                {
                    keys.Add(address);
                }
            }
        }

        return keys;
    }
}
