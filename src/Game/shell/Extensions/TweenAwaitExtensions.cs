using Fenrook.Engine;

namespace Fenrook.Extensions;

public static class TweenAwaitExtensions
{
    /// <summary>
    /// Completes when the tween has completed or is no longer active, looking once per frame in the
    /// Update phase. It takes no token: callers check their own cancellation afterwards.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The game's flows know it by this name.")]
    public static async ValueTask ToAwaitable(this Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!tween.IsActive)
        {
            return;
        }

        while (tween.IsActive && !tween.IsComplete)
        {
            await FrameTask.Yield();
        }
    }

    /// <summary>
    /// As <see cref="ToAwaitable(Tween)"/>, with an outside token: once it is cancelled the await
    /// ends with the cancellation error (at once when cancelled inside a frame), and the tween
    /// itself runs on.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The twin of the form without a token.")]
    public static async ValueTask ToAwaitable(this Tween tween, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(tween);
        cancellationToken.ThrowIfCancellationRequested();
        while (tween.IsActive && !tween.IsComplete)
        {
            await FrameTask.Yield(cancellationToken);
        }
    }
}
