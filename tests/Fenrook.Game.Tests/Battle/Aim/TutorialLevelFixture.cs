/*
 * Backs the aiming level properties with private fields that have to be filled from outside; until
 * then the tutorial is off, without angles and with a threshold of 5.
 */
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>The tutorial part of a level config, read from content/aiming/TutorialLevel.json.</summary>
public sealed class TutorialLevelFixture : ConfigAsset, IAimingLevelConfig
{
    private bool _inputTutorial = false;
    private TutorialAngle[]? _tutorialAngles = null;
    private float _tutorialAngleThreshold = 5f;

    public bool InputTutorial => _inputTutorial;

    public IReadOnlyList<TutorialAngle>? TutorialAngles => _tutorialAngles;

    public float TutorialAngleThreshold => _tutorialAngleThreshold;
}
