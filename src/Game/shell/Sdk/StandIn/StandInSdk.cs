namespace Fenrook.Sdk;

/// <summary>What every stand-in SDK shares: the outcome it plays and the record of the calls it was given.</summary>
public abstract class StandInSdk
{
    private readonly List<string> _calls = [];

    public StandInOutcome Outcome { get; set; } = StandInOutcome.Succeed;

    /// <summary>The calls in order, each with its arguments as text.</summary>
    public IReadOnlyList<string> Calls => _calls;

    protected void Record(string call) => _calls.Add(call);

    /// <summary>The task of an asynchronous call under the scripted outcome; <paramref name="success"/> makes the answer.</summary>
    protected Task<T> Answer<T>(string call, Func<T> success)
    {
        Record(call);
        return Outcome switch
        {
            StandInOutcome.Throw => Task.FromException<T>(new InvalidOperationException($"{GetType().Name}: {call} failed.")),
            StandInOutcome.Hang => new TaskCompletionSource<T>().Task,
            _ => Task.FromResult(success()),
        };
    }

    protected void ThrowIfScripted(string call)
    {
        if (Outcome == StandInOutcome.Throw)
        {
            throw new InvalidOperationException($"{GetType().Name}: {call} failed.");
        }
    }
}
