using Fenrook.Engine;

namespace Fenrook.Sdk;

/// <summary>
/// Our stand-in for the outside game-analytics SDK: an initialisation that reports itself done a
/// few frames later (or never, when it hangs or fails), and custom events with text values.
/// </summary>
public sealed class GameAnalyticsSdk : StandInSdk
{
    /// <summary>The SDK as the running game sees it; one per engine, like the process-wide SDK it stands for.</summary>
    public static GameAnalyticsSdk Current => For(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));

    public static GameAnalyticsSdk For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static _ => new GameAnalyticsSdk());
    }

    private readonly List<(string Name, Dictionary<string, string> Parameters)> _events = [];
    private int _framesLeft = -1;

    /// <summary>Frames from the start of initialisation until the SDK reports itself ready.</summary>
    public int FramesToInitialize { get; set; } = 2;

    public IReadOnlyList<(string Name, Dictionary<string, string> Parameters)> Events => _events;

    /// <summary>Read once a frame by its facade; counts the frames down.</summary>
    public bool IsInitialized
    {
        get
        {
            if (_framesLeft > 0)
            {
                _framesLeft--;
            }

            return _framesLeft == 0;
        }
    }

    public void StartInitialization()
    {
        Record("StartInitialization");
        ThrowIfScripted("StartInitialization");
        _framesLeft = Outcome == StandInOutcome.Succeed ? Math.Max(0, FramesToInitialize) : -1;
    }

    public void NewCustomEvent(string name, Dictionary<string, string> parameters)
    {
        Record($"NewCustomEvent({name})");
        _events.Add((name, parameters));
    }
}
