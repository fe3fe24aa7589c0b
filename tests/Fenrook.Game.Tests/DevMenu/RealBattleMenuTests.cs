using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Battle.Terrain;
using Fenrook.Debugging.Menu;
using Fenrook.Debugging.Menu.SubMenus;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.DevMenu;

/// <summary>The in-battle page as the battle scope adds it, over the game's own battle.</summary>
public sealed class RealBattleMenuTests
{
    [Fact]
    public void The_battle_scope_puts_its_page_after_the_skip_entry_once_and_each_battle_s_page_replaces_the_last()
    {
        using var b = new RealBattle();
        b.WaitForSquads();
        var page = b.Battle.Resolve<BattleInGameMenu>();
        Assert.Equal(2, b.BattlePage.Elements.Count);
        Assert.IsType<DebugMenuItem>(b.BattlePage.Elements[0]);
        Assert.Same(page, b.BattlePage.Elements[1]);
        Assert.Same(b.Menu, b.App.App.Resolve<DebugMenuContainer>());

        // The battle ends while its page is shown: the menu falls back to the Battle page.
        b.OpenInGamePage();
        // The kill has to come before the deployment starts, so a slow setup fails here instead of
        // in a confusing later check.
        Assert.True(b.BeforeDeployment);
        // Kills the enemy side from the page itself, so the battle ends while that page is the
        // current one.
        b.Host.PressKey(Key.W);
        b.App.RunBattles(1);
        Assert.True(page.IsDisposed);
        Assert.Same(b.BattlePage, b.Menu.CurrentMenu);

        // The next battle's scope and page may come some frames later, so wait for both before
        // resolving the page.
        b.WaitForBattle();
        var next = b.Battle.Resolve<BattleInGameMenu>();
        Assert.NotSame(page, next);
        Assert.Equal(2, b.BattlePage.Elements.Count);
        Assert.Same(next, b.BattlePage.Elements[1]);
        // One key is enough, because the menu stayed open on the Battle page.
        b.Host.PressKey(Key.I);
        Assert.Same(next, b.Menu.CurrentMenu);
        Assert.Empty(b.Host.Log.Lines(LogSink.Exception));
    }

    [Theory]
    [InlineData(Key.W, Team.Enemy, true)]
    [InlineData(Key.L, Team.Player, false)]
    public void A_kill_shortcut_on_the_open_page_kills_its_side_last_squad_first_and_the_battle_ends_with_that_result(Key key, Team team, bool victory)
    {
        using var b = new RealBattle();
        b.WaitForSquads();
        Assert.True(b.Squads.TryGetSquads(team, out var squads));
        var expected = new List<Character>();
        // Records the order before anything dies, walking squads and their characters from last to
        // first. Two squads of two would give s1c1, s1c0, s0c1, s0c0.
        for (int s = squads.Count - 1; s >= 0; s--)
        {
            var characters = ((ISquadController)squads[s]).GetCharacters();
            for (int c = characters.Count - 1; c >= 0; c--)
            {
                expected.Add((Character)characters[c]);
            }
        }

        var hits = new List<Character>();
        foreach (var character in expected)
        {
            // One entry per damage event, so comparing the lists later checks the order and also
            // that nobody is hit twice.
            character.Damaged += hits.Add;
        }

        // Closed, on the root page and on the Battle page the key does nothing.
        int player = b.Squads.CountCharacters(Team.Player), enemy = b.Squads.CountCharacters(Team.Enemy);
        b.Host.PressKey(key);
        b.Host.PressKey(Key.F1);
        b.Host.PressKey(key);
        b.Host.PressKey(Key.B);
        b.Host.PressKey(key);
        // Gives a delayed hit some frames to show up before the lists are declared empty.
        b.Host.Step(5);
        Assert.Empty(hits);
        Assert.Equal((player, enemy), (b.Squads.CountCharacters(Team.Player), b.Squads.CountCharacters(Team.Enemy)));

        b.Host.PressKey(Key.I);
        Assert.True(b.BeforeDeployment);
        b.Host.PressKey(key);
        Assert.Equal(expected, hits);
        // Negative infinity would pass the first comparison, so finiteness is checked separately;
        // NaN already fails the first.
        Assert.All(expected, c => Assert.True(c.Health <= 0f && float.IsFinite(c.Health)));
        b.App.RunBattles(1);

        var finish = Assert.Single(b.App.Events.Named("battle_finish"));
        Assert.Equal(victory, finish["result"]);
        Assert.Empty(b.Host.Log.Lines(LogSink.Exception));
        Assert.DoesNotContain(b.Host.Log.Entries, e => e.Message.Contains("NaN", StringComparison.Ordinal) || e.Message.Contains("Infinity", StringComparison.Ordinal));
    }

    /// <summary>
    /// An x of 0 marks input that must be refused, in which case the resolution has to stay as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData("64", "32", 64, 32)]
    [InlineData("1", "32", 0, 0)]
    [InlineData("abc", "32", 0, 0)]
    [InlineData("", "32", 0, 0)]
    [InlineData("258", "32", 0, 0)]
    public void The_rebuild_entry_sets_the_real_terrain_s_collider_resolution_only_when_sound(string width, string height, int x, int y)
    {
        using var b = new RealBattle();
        b.WaitForSquads();
        var terrain = b.App.BattleScene!.FindComponent<FenrookTerrainView>(includeInactive: true)!;
        var before = terrain.ColliderResolution;
        // If the terrain already started at 64 by 32, the accepted case would pass without any
        // rebuild.
        Assert.NotEqual(new GridResolution(64, 32), before);
        b.OpenInGamePage();
        var page = b.Battle.Resolve<BattleInGameMenu>();
        page.ColliderWidthInput.Text = width;
        page.ColliderHeightInput.Text = height;
        b.ClickText("Rebuild Collider Geometry");
        b.Host.Step(5);

        Assert.Equal(x == 0 ? before : new GridResolution(x, y), terrain.ColliderResolution);
        // The mesh must agree with the reported resolution in refused cases too. For 64 by 32 that
        // means 2048 vertices.
        Assert.Equal(terrain.ColliderResolution.X * terrain.ColliderResolution.Y, terrain.ColliderMesh!.VertexCount);
        Assert.Empty(b.Host.Log.Lines(LogSink.Exception));
        // Refused input must not be reported as an error either.
        Assert.Empty(b.Host.Log.Lines(LogSink.Error));
    }

    [Fact]
    public void Choosing_VERTICAL_stores_1_and_after_one_restart_the_player_aims_with_the_vertical_input()
    {
        using var b = new RealBattle();
        b.WaitForSquads();
        var oldBattle = b.App.BattleScene!;
        b.OpenInGamePage();
        Assert.Equal(new Color(0f, 1f, 0f, 1f), GuiTexts.Find(b.Gui, "NORMAL")!.Value.Color);

        b.ClickText("VERTICAL");
        Assert.Equal(1, SettingsStore.For(b.Host.Engine).GetInt(PlayerInputMode.Key));
        // The choice is already saved at this point, with no separate save call from the test.
        Assert.False(SettingsStore.For(b.Host.Engine).HasUnsavedChanges);

        // One unload and one load: every frame shows the old battle, none, or the one new battle.
        var battles = new HashSet<Scene>();
        for (int i = 0; i < 240; i++)
        {
            b.Host.Step();
            Assert.True(b.Host.Scenes.Scenes.Count(s => s.Name == "BattleScene") <= 1);
            // The set keeps each distinct loaded battle other than the old one, so a second
            // restart within the 240 frames would leave two entries and fail the Single check.
            if (b.App.BattleScene is { IsLoaded: true } scene && scene != oldBattle)
            {
                battles.Add(scene);
            }
        }

        var battle = Assert.Single(battles);
        Assert.False(oldBattle.IsLoaded);
        Assert.Same(battle, b.App.BattleScene);
        // Only the battle is replaced: the bootstrap scene stays loaded and the new scope hangs
        // under the same application scope.
        Assert.True(b.Host.Scenes.GetScene("BootstrapScene")!.IsLoaded);
        Assert.Same(b.App.AppScope, b.Scope!.Parent);
        b.WaitForBattle();

        var inputAB = b.Battle.Resolve<InputABService>();
        Assert.IsType<VerticalPlayerAimingInput>(b.Battle.Resolve<AimingInputFactory>().Create(inputAB.GetCurrentPlayerInputConfig()));

        // The new battle played up to the player's aim, the menu closed: the vertical input's bar shows, not the other.
        Assert.True(b.Menu.IsOpened);
        // The menu stayed open through the restart and must be closed, since an open menu keeps
        // presses from the squads beneath it.
        b.Host.PressKey(Key.F1);
        Assert.False(b.Menu.IsOpened);
        // The tuple reads aiming, vertical bar, horizontal bar.
        Assert.Equal((true, true, false), b.AimOnce(card: 1));
        b.OpenInGamePage();
        Assert.Equal(new Color(0f, 1f, 0f, 1f), GuiTexts.Find(b.Gui, "VERTICAL")!.Value.Color);
        Assert.Equal(Color.White, GuiTexts.Find(b.Gui, "NORMAL")!.Value.Color);
        Assert.Empty(b.Host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void A_press_on_the_open_menu_never_selects_the_squad_under_it()
    {
        using var b = new RealBattle();
        b.WaitForSquads();
        // Comes before the menu opens, because getting here means clicking a card on the battle's
        // own UI.
        var ring = b.PlayCardUntilSquadSelection(card: 1);
        var aim = b.Battle.Resolve<CharacterAimService>();

        b.Host.PressKey(Key.F1);
        var area = b.Menu.MenuPositionCurrent;
        // Screen y runs up and GUI y runs down, so on a screen 720 high a ring at y 200 lies at
        // GUI y 520.
        float guiY = RenderWorld.For(b.Host.Engine).ScreenHeight - ring.Y;
        // Without this overlap, the missing selection below would prove nothing about the menu.
        Assert.True(ring.X > area.X && ring.X < area.XMax && guiY > area.Y && guiY < area.YMax, $"the squad at {ring} lies under the menu {area}");
        Hold(b, ring);
        Assert.Null(aim.ActiveSquad);

        // The counter-check: the same press at the same point selects the squad once the menu is
        // closed.
        b.Host.PressKey(Key.F1);
        Hold(b, ring);
        Assert.Equal(Team.Player, aim.ActiveSquad?.Team);
        Assert.Empty(b.Host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void Without_the_development_environment_the_real_battle_has_no_menu_page_and_no_drawer_object()
    {
        using var b = new RealBattle(development: false);
        b.WaitForSquads();
        Assert.False(b.Battle.TryResolve<BattleInGameMenu>(out _));
        Assert.False(b.Battle.TryResolve<ICharacterAimService>(out _));
        // Searches inactive objects in every loaded scene, so a drawer that was created but
        // switched off would also be found.
        foreach (var scene in b.Host.Scenes.Scenes)
        {
            Assert.DoesNotContain(scene.FindComponents<Transform>(includeInactive: true), t => t.SceneObject.Name == DebugMenuRegistration.DrawerObjectName);
        }

        b.Host.PressKey(Key.F1);
        b.Host.PressKey(Key.W);
        // Leaves time for a kill to take effect, so the enemies still standing show that both keys
        // did nothing.
        b.Host.Step(30);
        Assert.True(b.Squads.CountCharacters(Team.Enemy) > 0);
        Assert.Empty(b.Host.Log.Lines(LogSink.Exception));
    }

    /// <summary>
    /// Holds for three frames and waits three more after the release, so callers can read the
    /// selection straight away.
    /// </summary>
    private static void Hold(RealBattle b, Vector2 point)
    {
        b.Host.PointerDown(point);
        b.Host.Step(3);
        b.Host.PointerUp(point);
        b.Host.Step(3);
    }
}
