using Fenrook.Battle.CharacterAim;
using Fenrook.Debugging.Abstractions;
using Fenrook.Debugging.Menu.SubMenus;
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu;

/// <summary>
/// Registers the menu into scopes. Each item is a single built by the container; a factory under
/// the item's initialise and dispose roles attaches it to its page once, when the scope starts
/// its entry points, and the container's dispose call takes it off again.
/// </summary>
public sealed class DebugMenuRegistration : IDebugMenuRegistration
{
    public const string DrawerObjectName = "DebugMenuDrawer";

    public static DebugMenuRegistration RegisterInstance(IContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var registration = new DebugMenuRegistration();
        builder.RegisterInstance<IDebugMenuRegistration>(registration);
        return registration;
    }

    public static void RegisterRootItem<T>(IContainerBuilder builder, Lifetime lifetime = Lifetime.Singleton, int index = -1, Type? prevItemType = null, Type? nextItemType = null)
        where T : DebugMenuBaseItem =>
        RegisterItem<T>(builder, (resolver, item) => resolver.Resolve<DebugMenuContainer>().AddItem(item, index, prevItemType, nextItemType), lifetime);

    public static void RegisterItem<T, TParent>(IContainerBuilder builder, Lifetime lifetime = Lifetime.Singleton, int index = -1, Type? prevItemType = null, Type? nextItemType = null)
        where T : DebugMenuBaseItem
        where TParent : DebugSubMenu =>
        RegisterItem<T>(builder, (resolver, item) => resolver.Resolve<TParent>().Add(item, index, prevItemType, nextItemType), lifetime);

    public static void RegisterItem<T>(IContainerBuilder builder, Lifetime lifetime = Lifetime.Singleton)
        where T : DebugMenuBaseItem
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterEntryPoint<T>(lifetime).AsSelf();
    }

    public static void RegisterItem<T>(IContainerBuilder builder, Action<IObjectResolver, T> adder, Lifetime lifetime)
        where T : DebugMenuBaseItem
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(adder);
        builder.Register<T>(lifetime);

        // Our container drives every registration resolvable as a role; there is no dispatcher to add.
        Action<IObjectResolver, T>? pending = adder;
        builder.RegisterFactory(resolver =>
        {
            var item = resolver.Resolve<T>();
            var add = pending;
            pending = null;
            add?.Invoke(resolver, item);
            return item;
        }, lifetime).As(typeof(T).GetInterfaces());
    }

    public void RegisterContainer(IContainerBuilder builder, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var drawerObject = new SceneObject(DrawerObjectName);
        drawerObject.Transform.SetParent(parent, false);
        var drawer = drawerObject.AddComponent<DebugMenuDrawer>();
        builder.RegisterInstance(drawer);
        builder.RegisterEntryPoint<DebugMenuContainer>().AsSelf();
    }

    public void RegisterRootItems(IContainerBuilder builder)
    {
    }

    public void RegisterEntryPointItems(IContainerBuilder builder) => RegisterRootItem<BattleMenu>(builder);

    public void RegisterGameplayItems(IContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);

        // The page asks the aim service only for its active squad, through a view of its own.
        builder.Register<CharacterAimServiceView>().As<ICharacterAimService>();
        RegisterItem<BattleInGameMenu, BattleMenu>(builder);
    }
}
