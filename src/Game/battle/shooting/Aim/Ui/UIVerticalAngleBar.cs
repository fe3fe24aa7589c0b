/*
 * Shows elevation as a marker placed on the line between two pivots, with the vertical angle as
 * text. SetAngle and SetOldAngle run the same Place step on different targets, so the
 * previous-shot marker lines up with the live one for equal values. Author must supply the
 * references first, and the bar stays hidden from Awake until Show.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>The elevation meter of the Vertical mode: a marker between two pivots and the vertical angle.</summary>
public sealed class UIVerticalAngleBar : Component, IUIAngleBar
{
    private RectTransform? _meter;
    private RectTransform? _minPivot;
    private RectTransform? _maxPivot;
    private Text? _angleText;
    private RectTransform? _oldMeter;
    private Text? _oldAngleText;
    private string _textFormat = "{0}°";
    private SceneObject? _tutorialRoot;
    private AngleTextCache? _texts;

    /// <summary>Sets the authored fields (the scene builder's part).</summary>
    public void Author(RectTransform meter, RectTransform minPivot, RectTransform maxPivot, Text angleText, RectTransform? oldMeter, Text? oldAngleText, SceneObject? tutorialRoot, string textFormat = "{0}°")
    {
        _meter = meter;
        _minPivot = minPivot;
        _maxPivot = maxPivot;
        _angleText = angleText;
        _oldMeter = oldMeter;
        _oldAngleText = oldAngleText;
        _tutorialRoot = tutorialRoot;
        _textFormat = textFormat;
        // The cache holds the former format, so it is discarded and Place builds a new one on
        // demand.
        _texts = null;
    }

    public void SetAngle(Vector2 normalizedValues, (int X, int Y) angles) => Place(_meter, _angleText, normalizedValues, angles);

    public void SetOldAngle(Vector2 normalizedValues, (int X, int Y) angles) => Place(_oldMeter, _oldAngleText, normalizedValues, angles);

    public void EnableOldAngle()
    {
        if (_oldMeter.IsAlive())
        {
            _oldMeter.SceneObject.SetActive(true);
        }
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void EnableTutorial(bool enable)
    {
        if (_tutorialRoot.IsAlive())
        {
            _tutorialRoot.SetActive(enable);
        }
    }

    protected override void Awake() => SceneObject.SetActive(false);

    private void Place(RectTransform? marker, Text? text, Vector2 values, (int X, int Y) angles)
    {
        if (marker.IsAlive() && _minPivot.IsAlive() && _maxPivot.IsAlive())
        {
            // Values outside 0 to 1 are held at the ends, so the marker cannot leave the span
            // between the pivots.
            float t = Math.Clamp(values.Y, 0f, 1f);
            var a = _minPivot.Transform.Position;
            var b = _maxPivot.Transform.Position;
            // Linear interpolation from the minimum to the maximum pivot: with pivots at y 100 and
            // 300, a value of 0.25 gives y 150. Z is set to 0 whatever the pivots have.
            marker.Transform.Position = new Vector3(a.X + (t * (b.X - a.X)), a.Y + (t * (b.Y - a.Y)), 0f);
        }

        // Independent of the marker: the text is still written when a marker or pivot is missing.
        if (text is not null)
        {
            text.Content = (_texts ??= new AngleTextCache(_textFormat)).Get(angles.Y);
        }
    }
}
