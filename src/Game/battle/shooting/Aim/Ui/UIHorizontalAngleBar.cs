/*
 * Shows the aim as two texts and keeps a second pair for the previous shot. Author supplies the
 * scene references, and InitializeTutorialRoot must then pick a hint before EnableTutorial has
 * anything to switch. SetAngle and SetOldAngle both turn whole degrees into text through the same
 * two lazily built caches, so current and old read-outs share one format per axis. The bar hides
 * itself in Awake and stays hidden until Show.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>The read-out of the Normal and Inverse modes: the horizontal and the vertical angle as texts.</summary>
public sealed class UIHorizontalAngleBar : Component, IUIAngleBar
{
    private Text? _horizontalAngleText;
    private Text? _verticalAngleText;
    private string _horizontalTextFormat = "H: {0}°";
    private string _verticalTextFormat = "V: {0}°";
    private Text? _oldHorizontalAngleText;
    private Text? _oldVerticalAngleText;
    private RectTransform? _oldAngles;
    private SceneObject? _tutorialRoot;
    private SceneObject? _tutorialRootInverse;
    /// <summary>
    /// Null until InitializeTutorialRoot runs; until then EnableTutorial does nothing.
    /// </summary>
    private SceneObject? _activeTutorialRoot;
    /// <summary>
    /// Null means not built yet; the HorizontalTexts property creates it from the current format on
    /// first use.
    /// </summary>
    private AngleTextCache? _horizontalTexts;
    private AngleTextCache? _verticalTexts;

    /// <summary>Sets the authored fields (the scene builder's part).</summary>
    public void Author(Text horizontalAngleText, Text verticalAngleText, Text? oldHorizontalAngleText, Text? oldVerticalAngleText, RectTransform? oldAngles, SceneObject? tutorialRoot, SceneObject? tutorialRootInverse, string horizontalTextFormat = "H: {0}°", string verticalTextFormat = "V: {0}°")
    {
        _horizontalAngleText = horizontalAngleText;
        _verticalAngleText = verticalAngleText;
        _oldHorizontalAngleText = oldHorizontalAngleText;
        _oldVerticalAngleText = oldVerticalAngleText;
        _oldAngles = oldAngles;
        _tutorialRoot = tutorialRoot;
        _tutorialRootInverse = tutorialRootInverse;
        _horizontalTextFormat = horizontalTextFormat;
        _verticalTextFormat = verticalTextFormat;
        // Both caches were built from the earlier formats, so they are dropped here and rebuilt
        // with the new ones at the next read.
        _horizontalTexts = null;
        _verticalTexts = null;
    }

    public SceneObject? ActiveTutorialRoot => _activeTutorialRoot;

    /// <summary>Picks the hint that matches the gesture; the other one is switched off for the battle.</summary>
    public void InitializeTutorialRoot(bool isInverse)
    {
        // The choice may be null when that hint was not authored; EnableTutorial then skips it.
        _activeTutorialRoot = isInverse ? _tutorialRootInverse : _tutorialRoot;
        var other = isInverse ? _tutorialRoot : _tutorialRootInverse;
        if (other.IsAlive())
        {
            other.SetActive(false);
        }
    }

    public void SetAngle(Vector2 normalizedValues, (int X, int Y) angles)
    {
        Write(_horizontalAngleText, HorizontalTexts.Get(angles.X));
        Write(_verticalAngleText, VerticalTexts.Get(angles.Y));
    }

    /// <summary>Fills the previous-shot texts with the bar's own formats.</summary>
    public void SetOldAngle(Vector2 normalizedValues, (int X, int Y) angles)
    {
        // The normalized values play no part in this bar; the rounded degrees alone decide the
        // text.
        Write(_oldHorizontalAngleText, HorizontalTexts.Get(angles.X));
        Write(_oldVerticalAngleText, VerticalTexts.Get(angles.Y));
    }

    public void EnableOldAngle()
    {
        // The old texts share one container, so activating it reveals both at once; without a
        // container the call has no effect.
        if (_oldAngles.IsAlive())
        {
            _oldAngles.SceneObject.SetActive(true);
        }
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void EnableTutorial(bool enable)
    {
        if (_activeTutorialRoot.IsAlive())
        {
            _activeTutorialRoot.SetActive(enable);
        }
    }

    protected override void Awake() => SceneObject.SetActive(false);

    private AngleTextCache HorizontalTexts => _horizontalTexts ??= new AngleTextCache(_horizontalTextFormat);

    private AngleTextCache VerticalTexts => _verticalTexts ??= new AngleTextCache(_verticalTextFormat);

    /// <summary>
    /// Optional texts, such as the old-angle pair, may be null and are skipped.
    /// </summary>
    private static void Write(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}
