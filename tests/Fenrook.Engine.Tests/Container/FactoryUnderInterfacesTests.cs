/*
 * Tests a way of registering pages that must sit in their parent page before they are initialised.
 * RegisterItem registers the concrete type and, beside it, a factory under its interfaces that
 * resolves that same type and runs an attach callback. The tests then read the shared Recorder and
 * the Items lists to check order, identity and clean-up, first within one scope, then from a child
 * scope into its parent.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Container;

/// <summary>
/// Items registered through a factory under every interface they implement: resolving the
/// initialise role builds the item, attaches it once, then initialises it.
/// </summary>
public sealed class FactoryUnderInterfacesTests
{
    [Fact]
    public void A_factory_under_the_roles_attaches_once_before_initialise_and_the_item_is_disposed_with_the_scope()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var root = new Page("Root", recorder);
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterInstance(root);
            RegisterItem<BattlePage>(b, (r, item) => r.Resolve<Page>().Add(item));
        });

        var item = scope.Container!.Resolve<BattlePage>();
        // Both routes lead to one object, because the factory returns what the concrete
        // registration made.
        Assert.Same(item, scope.Container.Resolve<IInitializable>());
        Assert.Equal(["Root.Add(BattlePage)", "BattlePage.Initialize"], recorder.Lines);
        Assert.Equal([item], root.Items);

        scope.Dispose();

        Assert.Empty(root.Items);
        // There is one Dispose line although two registrations lead to the item. The root was
        // handed over as an instance and gets no Initialize or Dispose line.
        Assert.Equal(["Root.Add(BattlePage)", "BattlePage.Initialize", "BattlePage.Dispose"], recorder.Lines);
    }

    [Fact]
    public void A_child_scopes_item_attaches_to_a_page_of_the_parent_scope()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var root = new Page("Root", recorder);
        var parent = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterInstance(root);
            RegisterItem<BattlePage>(b, (r, item) => r.Resolve<Page>().Add(item));
        });
        TestScope child;
        using (LifetimeScope.OverrideParent(parent))
        {
            // The child's resolver finds BattlePage, and the Recorder that InGamePage needs, in
            // the parent scope.
            child = Scopes.Add(b => RegisterItem<InGamePage>(b, (r, item) => r.Resolve<BattlePage>().Add(item)));
        }

        var battle = parent.Container!.Resolve<BattlePage>();
        Assert.Equal([child.Container!.Resolve<InGamePage>()], battle.Items);
        Assert.Single(recorder.Matching("Add(InGamePage)"));

        child.Dispose();
        Assert.Empty(battle.Items);
        Assert.Equal([battle], root.Items);
    }

    private static void RegisterItem<T>(IContainerBuilder builder, Action<IObjectResolver, T> adder)
        where T : Page
    {
        builder.Register<T>();
        var pending = adder;
        builder.RegisterFactory(r =>
        {
            var item = r.Resolve<T>();
            var add = pending;
            // Cleared before the call, so the adder runs at most once per RegisterItem call
            // however often the factory runs.
            pending = null;
            add?.Invoke(r, item);
            return item;
        }).AsImplementedInterfaces();
    }

    private class Page(string name, Recorder recorder) : IInitializable, IDisposable
    {
        public List<Page> Items { get; } = [];

        public Page? Parent { get; private set; }

        protected Recorder Recorder { get; } = recorder;

        /// <summary>
        /// Sets both ends of the link, which Dispose later undoes. The journal line uses the name
        /// passed in, whereas Initialize and Dispose use the type name.
        /// </summary>
        public void Add(Page item)
        {
            Recorder.Add(name + ".Add(" + item.GetType().Name + ")");
            item.Parent = this;
            Items.Add(item);
        }

        public void Initialize() => Recorder.Add(GetType().Name + ".Initialize");

        public void Dispose()
        {
            Recorder.Add(GetType().Name + ".Dispose");
            // A page that was never added has no parent and skips the removal.
            Parent?.Items.Remove(this);
            Parent = null;
        }
    }

    private sealed class BattlePage(Recorder recorder) : Page("BattlePage", recorder);

    private sealed class InGamePage(Recorder recorder) : Page("InGamePage", recorder);
}
