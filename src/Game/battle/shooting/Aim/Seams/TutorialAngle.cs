/*
 * Holds an unchanging pair of angles that the player's aim is measured against and snapped to.
 */
namespace Fenrook.Levels;

/// <summary>The target angles of one tutorial shot, in degrees.</summary>
public sealed class TutorialAngle
{
    private readonly float _horizontalAngle = 0f;
    private readonly float _verticalAngle = 0f;

    /// <summary>
    /// Leaves both angles at 0: straight ahead and level.
    /// </summary>
    public TutorialAngle()
    {
    }

    public TutorialAngle(float horizontalAngle, float verticalAngle)
    {
        _horizontalAngle = horizontalAngle;
        _verticalAngle = verticalAngle;
    }

    public float HorizontalAngle => _horizontalAngle;

    public float VerticalAngle => _verticalAngle;
}
