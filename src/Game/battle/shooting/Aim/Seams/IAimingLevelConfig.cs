namespace Fenrook.Levels;

/// <summary>The tutorial settings of a level that aiming reads.</summary>
public interface IAimingLevelConfig
{
    bool InputTutorial { get; }

    /// <summary>One per player shot of the tutorial, by shot count; may be null.</summary>
    IReadOnlyList<TutorialAngle>? TutorialAngles { get; }

    /// <summary>Degrees; 5 by default.</summary>
    float TutorialAngleThreshold { get; }
}
