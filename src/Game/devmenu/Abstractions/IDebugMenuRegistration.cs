using Fenrook.Engine;

namespace Fenrook.Debugging.Abstractions;

/// <summary>Adds the developer menu to container scopes: the drawer and container, then the pages.</summary>
public interface IDebugMenuRegistration
{
    void RegisterContainer(IContainerBuilder builder, Transform parent);

    void RegisterEntryPointItems(IContainerBuilder builder);

    void RegisterGameplayItems(IContainerBuilder builder);

    void RegisterRootItems(IContainerBuilder builder);
}
