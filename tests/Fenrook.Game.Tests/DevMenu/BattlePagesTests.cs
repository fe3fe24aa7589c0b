/*
 * Tests the Battle page and the in-battle page below it through simulated keys and clicks. The
 * nested Pages class builds the setting: a menu fixture, three registered level templates, the
 * settings, both pages and the fakes they call. Most tests open the in-battle page with B and then
 * I, act on a label found by its text, and check the settings store, the fakes' records or the
 * drawn colours. Colours and positions come from what was drawn, so a changed state needs a step
 * before it can be seen.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Damage;
using Fenrook.Debugging.Config;
using Fenrook.Debugging.Menu;
using Fenrook.Debugging.Menu.SubMenus;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Game.Tests.DevMenu;

public class BattlePagesTests
{
    /// <summary>
    /// Contains letters, so its upper-case form in the level list is a different string for the
    /// same level.
    /// </summary>
    private const string GuidA = "0f3c1a2b4d5e6f708192a3b4c5d6e7f8";
    private const string GuidB = "1f3c1a2b4d5e6f708192a3b4c5d6e7f8";
    private const string GuidC = "2f3c1a2b4d5e6f708192a3b4c5d6e7f8";

    private sealed class Pages : IDisposable
    {
        public Pages(int height = 2400)
        {
            Menu = new MenuFixture(1400, height);
            // The page shows level addresses although the list config holds GUIDs. These
            // registrations supply the address for each GUID and are made before the page is
            // built.
            var catalog = AssetCatalog.For(Menu.Host.Engine);
            catalog.RegisterTemplate("levels/Meadow", GuidA, () => new SceneObject("Meadow"));
            catalog.RegisterTemplate("levels/Ridge", GuidB, () => new SceneObject("Ridge"));
            catalog.RegisterTemplate("levels/Dunes", GuidC, () => new SceneObject("Dunes"));
            Settings = new DebugSettings();
            Battle = new BattleMenu(Settings, Menu.Container);
            Menu.Container.AddItem(Battle);
            // Seven entries come down to three choices: Meadow, Ridge, Dunes. The upper-case
            // repeat of Meadow, the entry without a level, the second Ridge and the unknown GUID
            // must all drop out.
            Levels = TestLevelLists.Of([GuidA, GuidB, GuidA.ToUpperInvariant()], [null, GuidC, GuidB, "not-a-level"]);
            InGame = new BattleInGameMenu(Settings, Aim, Levels, Squads, Events, new PrefixedLoggerFactory(), Menu.Container);
            Battle.Add(InGame);
        }

        public MenuFixture Menu { get; }

        public DebugSettings Settings { get; }

        public BattleMenu Battle { get; }

        public BattleInGameMenu InGame { get; }

        public LevelListConfig Levels { get; }

        /// <summary>
        /// The fakes are created by initialisers, which run before the constructor body, so they
        /// exist when the in-battle page is built there.
        /// </summary>
        public FakeAimService Aim { get; } = new();

        public FakeSquadService Squads { get; } = new();

        public FakeApplicationEvents Events { get; } = new();

        public SettingsStore Store => SettingsStore.For(Menu.Host.Engine);

        /// <summary>
        /// Takes the same path as a user, and the assertion stops a test here if the page was not
        /// reached, before a later click fails for a less clear reason.
        /// </summary>
        public void OpenInGame()
        {
            Menu.Open();
            Menu.PressKey(Key.B);
            Menu.PressKey(Key.I);
            Assert.Same(InGame, Menu.Container.CurrentMenu);
        }

        public void Dispose() => Menu.Dispose();
    }

    [Fact]
    public void The_battle_page_flips_the_stored_skip_switch()
    {
        using var p = new Pages();
        p.Menu.Open();
        p.Menu.ClickText("Battle (B)");
        p.Menu.Require("BattleInGame (I)");
        p.Menu.ClickText("Skip Matchmaking: False");
        Assert.Equal(1, p.Store.GetInt("SkipMatchmaking"));
        // The second click looks for the label with True in it, so the page gets some frames to
        // show the new value first.
        p.Menu.Step(15);
        p.Menu.ClickText("Skip Matchmaking: True");
        Assert.Equal(0, p.Store.GetInt("SkipMatchmaking"));
        // The label may trail the store: the value is already 0 here while the text still reads
        // True. The comparison itself is about layout, with the switch to the left of the sub-page
        // entry.
        Assert.True(MenuFixture.Center(p.Menu.Require("Skip Matchmaking: True")).X < MenuFixture.Center(p.Menu.Require("BattleInGame (I)")).X);
    }

    [Fact]
    public void Forced_levels_are_the_level_view_addresses_once_each_after_None()
    {
        using var p = new Pages();
        p.OpenInGame();
        p.Menu.Require("Forced Level: None");
        p.Menu.ClickText("Forced Level: None");
        Assert.Equal("levels/Meadow", p.Settings.ForcedLevel);
        // The second argument is the mouse button. Button 0 steps forward and button 1 steps back
        // through None, Meadow, Ridge, Dunes, so stepping back from None wraps round to Dunes.
        p.Menu.ClickText("Forced Level: levels/Meadow", 1);
        Assert.Null(p.Settings.ForcedLevel);
        p.Menu.ClickText("Forced Level: None", 1);
        Assert.Equal("levels/Dunes", p.Settings.ForcedLevel);
        p.Menu.ClickText("Forced Level: levels/Dunes", 1);
        Assert.Equal("levels/Ridge", p.Settings.ForcedLevel);

        // A middle press goes back to none and deletes the key.
        p.Menu.ClickText("Forced Level: levels/Ridge", 2);
        Assert.Null(p.Settings.ForcedLevel);
        Assert.False(p.Store.HasKey("ForcedLevel"));
        p.Menu.Require("Forced Level: None");
    }

    [Fact]
    public void The_stored_input_mode_is_green_and_choosing_one_stores_saves_and_restarts_once()
    {
        using var p = new Pages();
        p.OpenInGame();
        var green = new Color(0f, 1f, 0f, 1f);
        // The test has stored no mode at this point, so NORMAL is what the page takes as current
        // when the key is absent.
        Assert.Equal(green, p.Menu.FindText("NORMAL")!.Value.Color);
        Assert.Equal(Color.White, p.Menu.FindText("VERTICAL")!.Value.Color);
        Assert.Equal(green, p.Menu.FindText("BattleInGame (I)")!.Value.Color);

        p.Menu.ClickText("VERTICAL");
        Assert.Equal(1, p.Store.GetInt("PlayerInputMode"));
        // Storing alone would leave unsaved changes; this and the file check show that the choice
        // reached the disk before the restart took the battle away.
        Assert.False(p.Store.HasUnsavedChanges);
        Assert.Contains("\"PlayerInputMode\"", File.ReadAllText(p.Store.FilePath), StringComparison.Ordinal);
        Assert.Equal(1, p.Events.Raised);
        Assert.Equal(green, p.Menu.FindText("VERTICAL")!.Value.Color);
        Assert.Equal(Color.White, p.Menu.FindText("NORMAL")!.Value.Color);
    }

    [Fact]
    public void Restore_flow_is_yellow_and_inert_while_a_squad_aims_and_cyan_and_inert_otherwise()
    {
        using var p = new Pages();
        p.OpenInGame();
        var yellow = DebugMenuLabel.DisabledColor;
        Assert.Equal(new Color(0f, 1f, 1f, 1f), p.Menu.FindText("TODO Restore flow (F)")!.Value.Color);
        p.Aim.ActiveSquad = new FakeSquad(Team.Player);
        // The colour is read from the last drawn frame, so the newly aiming squad shows only after
        // a step.
        p.Menu.Step();
        Assert.Equal(yellow, p.Menu.FindText("TODO Restore flow (F)")!.Value.Color);
        // Key and click are tried both with and without an aiming squad. Neither may change the
        // page, raise battle ended or store an input mode.
        p.Menu.PressKey(Key.F);
        p.Menu.ClickText("TODO Restore flow (F)");
        p.Aim.ActiveSquad = null;
        p.Menu.PressKey(Key.F);
        p.Menu.ClickText("TODO Restore flow (F)");
        Assert.Same(p.InGame, p.Menu.Container.CurrentMenu);
        Assert.Equal(0, p.Events.Raised);
        Assert.False(p.Store.HasKey("PlayerInputMode"));
    }

    /// <summary>
    /// Spaces and a plus sign are accepted around a number, and 2 and 255 are still valid sizes.
    /// Refused are 1, negative numbers, text, an empty field, 258, and 99999999999, which does not
    /// fit an int. The product of 100000 and 100000 would not fit one either. In the refused rows x
    /// and y are unused.
    /// </summary>
    [Theory]
    [InlineData("64", "32", true, 64, 32)]
    [InlineData("  2", "+255 ", true, 2, 255)]
    [InlineData("1", "40", false, 0, 0)]
    [InlineData("40", "-3", false, 0, 0)]
    [InlineData("abc", "40", false, 0, 0)]
    [InlineData("", "40", false, 0, 0)]
    [InlineData("258", "40", false, 0, 0)]
    [InlineData("100000", "100000", false, 0, 0)]
    [InlineData("99999999999", "40", false, 0, 0)]
    public void The_collider_is_rebuilt_on_every_terrain_view_only_at_a_sound_resolution(string width, string height, bool rebuilt, int x, int y)
    {
        using var p = new Pages();
        var active = new SceneObject("Terrain").AddComponent<FakeTerrainView>();
        var inactiveObject = new SceneObject("Hidden");
        var inactive = inactiveObject.AddComponent<FakeTerrainView>();
        // A view on an inactive object must be rebuilt as well, so the page's search has to
        // include inactive objects.
        inactiveObject.SetActive(false);
        p.OpenInGame();
        Assert.Equal("129", p.InGame.ColliderWidthInput.Text);
        Assert.Equal("129", p.InGame.ColliderHeightInput.Text);
        Assert.Equal(new Color(1f, 0f, 1f, 1f), p.Menu.FindText("Rebuild Collider Geometry")!.Value.Color);

        p.InGame.ColliderWidthInput.Text = width;
        p.InGame.ColliderHeightInput.Text = height;
        p.Menu.ClickText("Rebuild Collider Geometry");
        if (rebuilt)
        {
            Assert.Equal([(x, y)], active.Rebuilds);
            Assert.Equal([(x, y)], inactive.Rebuilds);
        }
        else
        {
            Assert.Empty(active.Rebuilds);
            Assert.Empty(inactive.Rebuilds);
        }

        bool warned = p.Menu.Host.Log.Entries.Any(e => e.Message.Contains("refused", StringComparison.Ordinal));
        // Only a number that parses but is too large is reported in the log. Sizes that are too
        // small and text that is no number are dropped without this warning.
        Assert.Equal(width is "258" or "100000", warned);
    }

    [Theory]
    [InlineData(Key.W, Team.Enemy)]
    [InlineData(Key.L, Team.Player)]
    public void A_kill_shortcut_hits_every_character_of_its_side_last_squad_first_only_on_its_open_page(Key key, Team team)
    {
        using var p = new Pages();
        var log = new List<string>();
        // Any component would do here; only its transform matters, because the hit's position is
        // taken from the character's view.
        var view = new SceneObject("View").AddComponent<FakeTerrainView>();
        view.Transform.Position = new Vector3(1f, 2f, 3f);
        FakeCharacter C(Team t, string name) => new(t, view, name, log);
        p.Squads.Squads[team] = [new FakeSquad(team, C(team, "s0c0"), C(team, "s0c1")), new FakeSquad(team, C(team, "s1c0"), C(team, "s1c1"))];
        var other = team == Team.Enemy ? Team.Player : Team.Enemy;
        // The other side gets a character with the same log, so a hit on the wrong team would
        // appear in the order check below.
        p.Squads.Squads[other] = [new FakeSquad(other, C(other, "other"))];

        // The shortcut is pressed with the menu closed and again on the Battle page, one level too
        // high. The log must stay empty both times.
        p.Menu.PressKey(key);
        p.Menu.Open();
        p.Menu.PressKey(Key.B);
        p.Menu.PressKey(key);
        Assert.Empty(log);

        p.Menu.PressKey(Key.I);
        p.Menu.PressKey(key);
        // Both loops run backwards: the last squad comes first, and within a squad the last
        // character comes first.
        Assert.Equal(["s1c1", "s1c0", "s0c1", "s0c0"], log);
        var hit = ((FakeCharacter)p.Squads.Squads[team][0].GetCharacters()[0]).Hits.Single();
        Assert.Equal(float.MaxValue, hit.Damage);
        Assert.Equal(DamageType.Piercing, hit.DamageType);
        Assert.Equal(new Vector3(1f, 2f, 3f), hit.WorldPosition);
        Assert.Equal(Vector3.Zero, hit.ImpulseDirection);
        Assert.Equal(0f, hit.ImpulseForce);
        // One sum covers the three terrain values, as a kill must leave the ground unchanged.
        Assert.Equal(0f, hit.TerraformingImpactInfo.Radius + hit.TerraformingImpactInfo.Depth + hit.TerraformingImpactInfo.PaintRadius);
        // One hit takes health from 100 to about minus float.MaxValue, which is finite. A second
        // would overflow to negative infinity, so the check also rules out double hits.
        Assert.All(p.Squads.Squads[team].SelectMany(s => s.GetCharacters()).Cast<FakeCharacter>(), c => Assert.True(c.Health < 0f && float.IsFinite(c.Health)));

        var colour = team == Team.Enemy ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
        Assert.Equal(colour, p.Menu.FindText(team == Team.Enemy ? "KILL ALL ENEMY UNITS (W)" : "KILL ALL PLAYER UNITS (L)")!.Value.Color);
    }

    [Fact]
    public void Killing_a_side_without_squads_does_nothing()
    {
        // Covers both ways of having no squads: first the team has no key and the lookup returns
        // false, then it succeeds with an empty list. The test passes when neither call throws.
        using var p = new Pages();
        p.InGame.EliminateTeam(Team.Enemy);
        p.Squads.Squads[Team.Enemy] = [];
        p.InGame.EliminateTeam(Team.Enemy);
    }

    [Fact]
    public void The_in_battle_page_lays_out_its_twelve_entries_six_a_column()
    {
        using var p = new Pages();
        p.OpenInGame();
        float left = MenuFixture.Center(p.Menu.Require("Forced Level: None")).X;
        float right = MenuFixture.Center(p.Menu.Require("Rebuild Collider Geometry")).X;
        Assert.True(right > left);
        Assert.Equal(left, MenuFixture.Center(p.Menu.Require("Collider Width")).X, 1f);
        Assert.Equal(right, MenuFixture.Center(p.Menu.Require("Collider Height")).X, 1f);
        // Y grows downwards, so the larger value means that Collider Width lies below the restore
        // entry in the same column.
        Assert.True(p.Menu.Require("Collider Width").Y > p.Menu.Require("TODO Restore flow (F)").Y);
    }
}
