using Fenrook.Engine;

namespace Fenrook.Battle.Props;

/// <summary>A breakable prop of a level object, as the battle set-up sees it until the props are built.</summary>
public interface IPropView
{
    SceneObject SceneObject { get; }
}
