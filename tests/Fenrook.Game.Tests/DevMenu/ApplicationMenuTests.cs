/*
 * Tests the developer menu inside a booted application instead of on a bare menu host. One test
 * changes the input mode during a battle and follows the restart over 20 frames; the other two
 * compare what is registered inside and outside the development environment. Each test boots an
 * AppFixture, steps it until a battle exists, and reads the outcome from the container, the scenes
 * and the host's log.
 */
using Fenrook.Debugging.Abstractions;
using Fenrook.Debugging.Config;
using Fenrook.Debugging.Menu;
using Fenrook.Debugging.Menu.SubMenus;
using Fenrook.Engine;
using Fenrook.Game.Tests.Startup;
using Fenrook.Logging;
using Fenrook.RootScope;

namespace Fenrook.Game.Tests.DevMenu;

public class ApplicationMenuTests
{
    /// <summary>Stands for the old battle's run, which raises battle ended when it is cancelled on its way out.</summary>
    private sealed class RaiseOnDestroy : Component
    {
        public IApplicationEventsService? Events { get; set; }

        /// <summary>
        /// Does nothing until Events is set, which the test does right after adding the component.
        /// </summary>
        protected override void OnDestroy() => Events?.InvokeBattleEnded();
    }

    [Fact]
    public void Choosing_an_input_mode_in_a_battle_restarts_it_once_and_keeps_the_bootstrap_scene_and_its_scope()
    {
        using var app = new AppFixture(development: true);
        var scope = app.Boot();
        app.StepUntilBattle();
        var events = app.Container.Resolve<IApplicationEventsService>();
        var oldBattle = app.Battle!;
        var run = new SceneObject("Battle run");
        // Moving the object into the old battle scene makes that scene's unloading destroy it.
        // Battle ended is then raised a second time in the middle of the restart, and this must
        // not start another one.
        app.Host.Scenes.MoveToScene(run, oldBattle);
        run.AddComponent<RaiseOnDestroy>().Events = events;
        // The aim service, squads and level list are test doubles, but the settings, events,
        // loggers and menu container come from the application, so the restart runs through its
        // own event service.
        var page = new BattleInGameMenu(app.Container.Resolve<Fenrook.Debugging.Config.DebugSettings>(), new FakeAimService(), TestLevelLists.Of([], []),
            new FakeSquadService(), events, app.Container.Resolve<ILoggerFactory>(), app.Container.Resolve<DebugMenuContainer>());

        page.SetPlayerInputModeAndRestart(1);
        // Collects each distinct loaded battle seen after a step. Frames with no battle or one
        // still loading are skipped; a second restart, or the old battle lingering after the first
        // step, would add another scene and fail the Single check.
        var battles = new HashSet<Scene>();
        for (int i = 0; i < 20; i++)
        {
            app.Host.Step();
            if (app.Battle is { IsLoaded: true } battle)
            {
                battles.Add(battle);
            }
        }

        var next = Assert.Single(battles);
        Assert.NotSame(oldBattle, next);
        Assert.Equal(1, app.Host.Scenes.Scenes.Count(s => s.Name == "BattleScene"));
        Assert.True(app.Host.Scenes.GetScene("BootstrapScene")!.IsLoaded);
        Assert.True(scope.IsBuilt);
        // The new battle's scope must hang from the very scope created at boot, which shows that
        // the application scope was not rebuilt.
        Assert.Same(scope, next.FindComponent<StubBattleScope>()!.Parent);
        // Reads the file itself, so a value held only in memory would not pass.
        Assert.Contains("\"PlayerInputMode\"", File.ReadAllText(SettingsStore.For(app.Host.Engine).FilePath), StringComparison.Ordinal);
        Assert.Equal(1, BattleInGameMenu.GetCurrentInputMode());
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void In_the_development_environment_the_application_scope_carries_the_menu_with_the_Battle_page()
    {
        using var app = new AppFixture(development: true);
        var scope = app.Boot();
        var drawer = app.Container.Resolve<DebugMenuDrawer>();
        Assert.Equal("DebugMenuDrawer", drawer.SceneObject.Name);
        Assert.Same(scope.Transform, drawer.Transform.Parent);
        Assert.IsType<DebugMenuRegistration>(app.Container.Resolve<IDebugMenuRegistration>());
        var container = app.Container.Resolve<DebugMenuContainer>();
        // This is checked before any battle exists, when the root holds the Battle page and
        // nothing else.
        Assert.IsType<BattleMenu>(Assert.Single(container.Root.Elements));

        app.StepUntilBattle();
        app.Host.PressKey(Key.F1);
        Assert.True(container.IsOpened);
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void Outside_the_development_environment_only_the_debug_settings_are_registered()
    {
        using var app = new AppFixture(development: false);
        app.Boot();
        app.StepUntilBattle();
        Assert.IsType<DebugSettings>(app.Container.Resolve<DebugSettings>());
        Assert.False(app.Container.TryResolve<DebugMenuContainer>(out _));
        Assert.False(app.Container.TryResolve<IDebugMenuRegistration>(out _));
        // Inactive objects are searched too, so a drawer that was created but switched off would
        // still be found.
        foreach (var scene in app.Host.Scenes.Scenes)
        {
            Assert.DoesNotContain(scene.FindComponents<Transform>(includeInactive: true), t => t.SceneObject.Name == DebugMenuRegistration.DrawerObjectName);
        }

        // With no menu registered the key must simply have no effect; an exception would show in
        // the log.
        app.Host.PressKey(Key.F1);
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
    }
}
