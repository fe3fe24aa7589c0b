namespace Fenrook.Battle.Parallax;

/// <summary>The parallax view of this battle's level, as the level selection publishes it; null without one.</summary>
public interface IParallaxLevelSource
{
    ParallaxView? CurrentParallaxView { get; }
}
