/*
 * Checks how debug menu entries reach the menu through dependency injection scopes. AppScope
 * builds an application scope that holds the menu container, and BattleScope builds a child scope
 * whose registration adds a battle page to the parent's Battle page. The tests step the host after
 * creating a scope, then resolve from its container and inspect the menu tree. The lifetime test
 * ends one battle and starts another against the same application scope, so what the first leaves
 * behind is visible to the second.
 */
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Debugging.Abstractions;
using Fenrook.Debugging.Config;
using Fenrook.Debugging.Menu;
using Fenrook.Debugging.Menu.SubMenus;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;
using Fenrook.RootScope;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.DevMenu;

public class RegistrationTests
{
    private sealed class PlainItem() : DebugMenuBaseItem("plain");

    /// <summary>
    /// Lets each test supply its registrations as a delegate. The delegate also receives the
    /// scope's transform, which AppScope passes on so that the drawer object can be parented under
    /// it.
    /// </summary>
    private sealed class Scope : LifetimeScope
    {
        public Action<IContainerBuilder, Transform>? Configuring { get; init; }

        protected override void Configure(IContainerBuilder builder) => Configuring?.Invoke(builder, Transform);
    }

    private static LifetimeScope AppScope()
    {
        var obj = new SceneObject("ApplicationLifetimeScope");
        return obj.AddComponent(new Scope
        {
            Configuring = (b, t) =>
            {
                b.Register<DebugSettings>();
                b.RegisterInstance<IApplicationEventsService>(new FakeApplicationEvents());
                b.Register<PrefixedLoggerFactory>().As<ILoggerFactory>();
                var registration = DebugMenuRegistration.RegisterInstance(b);
                registration.RegisterContainer(b, t);
                registration.RegisterEntryPointItems(b);
            },
        });
    }

    private static LifetimeScope BattleScope(LifetimeScope app, string name = "BattleLifetimeScope")
    {
        // The parent override lasts until the using block ends, so the component must be added
        // inside it for the new scope to become a child of app.
        using (LifetimeScope.OverrideParent(app))
        {
            var obj = new SceneObject(name);
            return obj.AddComponent(new Scope
            {
                Configuring = (b, _) =>
                {
                    b.RegisterInstance<ISquadService>(new FakeSquadService());
                    b.RegisterInstance(TestLevelLists.Of([], []));
                    // Resolves from the parent's container, so app must already be built when this
                    // scope is configured.
                    app.Container!.Resolve<IDebugMenuRegistration>().RegisterGameplayItems(b);

                    // After the registration's own view of the real aim service: the last one counts.
                    b.RegisterInstance<ICharacterAimService>(new FakeAimService());
                },
            });
        }
    }

    [Fact]
    public void The_in_battle_page_goes_into_the_Battle_page_after_the_skip_entry_once_and_leaves_with_its_battle()
    {
        using var host = new TestHost();
        host.CreateScene("BootstrapScene");
        var app = AppScope();
        host.Step();
        var container = app.Container!.Resolve<DebugMenuContainer>();
        var battleMenu = app.Container.Resolve<BattleMenu>();
        Assert.Equal([battleMenu], container.Root.Elements);
        var drawer = app.Container.Resolve<DebugMenuDrawer>();
        Assert.Equal(DebugMenuRegistration.DrawerObjectName, drawer.SceneObject.Name);
        Assert.Same(app.Transform, drawer.Transform.Parent);

        var battle = BattleScope(app);
        host.Step();
        var page = battle.Container!.Resolve<BattleInGameMenu>();
        Assert.Equal(2, battleMenu.Elements.Count);
        Assert.IsType<DebugMenuItem>(battleMenu.Elements[0]);
        Assert.Same(page, battleMenu.Elements[1]);
        // Resolving the page again through another service type returns the same object and leaves
        // the count at 2, so the page was not added twice.
        Assert.Same(page, battle.Container.Resolve<IInitializable>());
        Assert.Equal(2, battleMenu.Elements.Count);

        // Shown when its battle ends: the menu falls back to the Battle page.
        container.Flip();
        // Pushing in this order puts the Battle page directly beneath the in-battle page, which
        // makes it the menu to return to on disposal.
        container.PushMenu(battleMenu);
        container.PushMenu(page);
        battle.Dispose();
        Assert.True(page.IsDisposed);
        Assert.Same(battleMenu, container.CurrentMenu);
        Assert.Single(battleMenu.Elements);

        // The skip entry outlived the first battle, so the new page lands at index 1 again rather
        // than at 0.
        var next = BattleScope(app, "NextBattle");
        host.Step();
        var nextPage = next.Container!.Resolve<BattleInGameMenu>();
        Assert.NotSame(page, nextPage);
        Assert.Same(nextPage, battleMenu.Elements[1]);
        Assert.Equal(2, battleMenu.Elements.Count);
    }

    [Fact]
    public void An_item_adder_runs_once_however_often_the_item_is_resolved()
    {
        using var host = new TestHost();
        host.CreateScene();
        // Counts runs of the adder delegate. Three resolves through three service types share one
        // singleton, so it must end at 1.
        int adds = 0;
        var obj = new SceneObject("Scope");
        var scope = obj.AddComponent(new Scope
        {
            Configuring = (b, _) => DebugMenuRegistration.RegisterItem<PlainItem>(b, (_, _) => adds++, Lifetime.Singleton),
        });
        host.Step();
        var item = scope.Container!.Resolve<IInitializable>();
        Assert.Same(item, scope.Container.Resolve<IDisposable>());
        Assert.Same(item, scope.Container.Resolve<PlainItem>());
        Assert.Equal(1, adds);
    }
}
