namespace Fenrook.Engine;

/// <summary>Fades of a canvas group's alpha; the group is the tween's target.</summary>
public static class CanvasGroupTweenExtensions
{
    /// <summary>Fades the group's own alpha (kept within [0, 1], so eases that overshoot stop at the ends).</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);
    }
}
