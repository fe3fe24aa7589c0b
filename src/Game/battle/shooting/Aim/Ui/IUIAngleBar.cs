using System.Numerics;

namespace Fenrook.Battle.CharacterAim;

/// <summary>The angle read-out of the current input mode.</summary>
public interface IUIAngleBar
{
    /// <summary>This frame's aim: the source's values and the angles rounded to whole degrees.</summary>
    void SetAngle(Vector2 normalizedValues, (int X, int Y) angles);

    /// <summary>The aim of the shot just fired, for the previous-shot mark.</summary>
    void SetOldAngle(Vector2 normalizedValues, (int X, int Y) angles);

    void EnableOldAngle();

    void Show();

    void Hide();

    void EnableTutorial(bool enable);
}
