using Fenrook.Engine;

namespace Fenrook.Battle.Parallax;

/// <summary>The background layers of a level object, carried for the parallax, which this build never runs.</summary>
public interface IParallaxView
{
    SceneObject SceneObject { get; }
}
