using Fenrook.Engine;

namespace Fenrook.Sdk;

/// <summary>
/// Our stand-in for the outside social SDK: initialisation with a completion callback, the
/// initialised flag, the app-activation report and the configured app id.
/// </summary>
public sealed class SocialSdk : StandInSdk
{
    /// <summary>The SDK as the running game sees it; one per engine, like the process-wide SDK it stands for.</summary>
    public static SocialSdk Current => For(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));

    public static SocialSdk For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static _ => new SocialSdk());
    }

    private Action? _pending;

    public bool IsInitialized { get; set; }

    public string AppId { get; set; } = "fenrook-social";

    public int ActivationCount { get; private set; }

    /// <summary>Starts initialising; the callback runs when done (never, when scripted to hang).</summary>
    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        Record("Init");
        ThrowIfScripted("Init");
        switch (Outcome)
        {
            case StandInOutcome.Succeed:
                IsInitialized = true;
                onInitComplete();
                break;
            case StandInOutcome.Fail:
                onInitComplete();
                break;
            default:
                _pending = onInitComplete;
                break;
        }
    }

    public void ActivateApp()
    {
        Record("ActivateApp");
        ActivationCount++;
    }

    /// <summary>Finishes an initialisation that was left hanging.</summary>
    public void CompletePending(bool initialized)
    {
        IsInitialized = initialized;
        var pending = _pending;
        _pending = null;
        pending?.Invoke();
    }
}
