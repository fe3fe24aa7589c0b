using Fenrook.Debugging.Abstractions;
using Fenrook.Debugging.Config;
using Fenrook.Debugging.Menu;
using Fenrook.Debugging.Menu.SubMenus;
using Fenrook.Engine;
using Fenrook.Game.Tests.Startup;

namespace Fenrook.Game.Tests.DevMenu;

public class ApplicationMenuTests
{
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
        foreach (var scene in app.Host.Scenes.Scenes)
        {
            Assert.DoesNotContain(scene.FindComponents<Transform>(includeInactive: true), t => t.SceneObject.Name == DebugMenuRegistration.DrawerObjectName);
        }

        app.Host.PressKey(Key.F1);
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
    }
}
