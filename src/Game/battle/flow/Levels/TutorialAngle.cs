namespace Fenrook.Levels;

/// <summary>The aim a tutorial shot asks for, in degrees.</summary>
public sealed class TutorialAngle
{
    private readonly float _horizontalAngle = 0f;
    private readonly float _verticalAngle = 0f;

    public float HorizontalAngle => _horizontalAngle;

    public float VerticalAngle => _verticalAngle;
}
