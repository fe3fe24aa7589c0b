/*
 * Switches one marker between filled and empty, with its bar following at full or zero and no step
 * between. The fill object and the bar image are each optional, and UICardUseMeter decides where
 * the bar sits and when it is visible.
 */
using Fenrook.Engine;

namespace Fenrook.Battle.Cards.UI;

/// <summary>One pick marker of the card use meter, with the bar drawn behind it.</summary>
public sealed class UICardUseMeterItem : Component
{
    private SceneObject? _fillObject;
    private SceneObject? _progressBarRoot;
    private Image? _progressBar;

    public SceneObject? FillObject
    {
        get => _fillObject;
        set => _fillObject = value;
    }

    public SceneObject? ProgressBarRoot
    {
        get => _progressBarRoot;
        set => _progressBarRoot = value;
    }

    public Image? ProgressBar
    {
        get => _progressBar;
        set => _progressBar = value;
    }

    public void SetFilled(bool filled)
    {
        if (_fillObject.IsAlive())
        {
            _fillObject.SetActive(filled);
        }

        if (_progressBar.IsAlive())
        {
            _progressBar.FillAmount = filled ? 1f : 0f;
        }
    }
}
