using Fenrook.Engine;

namespace Fenrook.Sdk;

/// <summary>
/// Our stand-in for the outside attribution SDK: global callback parameters, start, push token
/// and the attribution-id request. It keeps what it was given.
/// </summary>
public sealed class AttributionSdk : StandInSdk
{
    /// <summary>The SDK as the running game sees it; one per engine, like the process-wide SDK it stands for.</summary>
    public static AttributionSdk Current => For(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));

    public static AttributionSdk For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static _ => new AttributionSdk());
    }

    private readonly Dictionary<string, string> _callbackParameters = new(StringComparer.Ordinal);

    public AttributionConfig? StartedWith { get; private set; }

    public string? PushToken { get; private set; }

    public string Adid { get; set; } = "standin-adid";

    public IReadOnlyDictionary<string, string> GlobalCallbackParameters => _callbackParameters;

    public void RemoveGlobalCallbackParameter(string key)
    {
        Record($"RemoveGlobalCallbackParameter({key})");
        _callbackParameters.Remove(key);
    }

    public void AddGlobalCallbackParameter(string key, string value)
    {
        Record($"AddGlobalCallbackParameter({key})");
        _callbackParameters[key] = value;
    }

    public void Start(AttributionConfig config)
    {
        Record("Start");
        ThrowIfScripted("Start");
        StartedWith = config;
    }

    public void SetPushToken(string token)
    {
        Record("SetPushToken");
        PushToken = token;
    }

    /// <summary>Answers the attribution id through the callback at once, unless the SDK hangs or failed.</summary>
    public void GetAdid(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Record("GetAdid");
        if (Outcome == StandInOutcome.Succeed)
        {
            callback(Adid);
        }
    }
}
