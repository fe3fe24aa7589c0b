using Fenrook.Engine;

namespace Fenrook.Battle.FloatingCounters;

/// <summary>How damage and heal numbers rise, grow, stack and fade.</summary>
public sealed class FloatingCounterConfig : ConfigAsset
{
    private float _floatHeight = 1.5f;
    private float _floatDuration = 0.8f;
    private float _fadeStartTime = 0.5f;
    private float _randomHorizontalOffset = 0.3f;
    private Color _damageColor = new(1f, 1f, 1f, 1f);
    private Color _healColor = new(0f, 1f, 0f, 1f);
    private AnimationCurve _movementCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    private AnimationCurve _scaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    private float _stackVerticalOffset = 0.4f;
    private float _stackProximityThreshold = 1f;

    /// <summary>World height that the movement curve's value 1 stands for.</summary>
    public float FloatHeight => _floatHeight;

    /// <summary>Lifetime of a number, seconds.</summary>
    public float FloatDuration => _floatDuration;

    /// <summary>Age at which a number starts to fade, seconds.</summary>
    public float FadeStartTime => _fadeStartTime;

    public float RandomHorizontalOffset => _randomHorizontalOffset;

    public Color DamageColor => _damageColor;

    public Color HealColor => _healColor;

    /// <summary>Height fraction by normalised age.</summary>
    public AnimationCurve MovementCurve => _movementCurve;

    /// <summary>Scale by normalised age.</summary>
    public AnimationCurve ScaleCurve => _scaleCurve;

    /// <summary>Extra height per number already near the same origin.</summary>
    public float StackVerticalOffset => _stackVerticalOffset;

    /// <summary>Distance within which two origins count as near.</summary>
    public float StackProximityThreshold => _stackProximityThreshold;
}
