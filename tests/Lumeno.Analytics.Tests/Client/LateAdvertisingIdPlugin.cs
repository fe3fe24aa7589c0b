using Lumeno.Analytics.Client.Advertising;

namespace Lumeno.Analytics.Tests.Client;

/// <summary>A plug-in that returns at once and answers later, on a thread of its own, when the test says so.</summary>
internal sealed class LateAdvertisingIdPlugin : IAdvertisingIdPlugin
{
    private readonly TaskCompletionSource<(string? Id, bool Limited)> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task? Answered { get; private set; }

    public void RequestAdvertisingId(int timeoutMilliseconds, AdvertisingIdCallback callback)
    {
        TimeoutMilliseconds = timeoutMilliseconds;
        Answered = Task.Run(async () =>
        {
            var (id, limited) = await _answer.Task;
            callback(id, limited, null);
        });
    }

    public int TimeoutMilliseconds { get; private set; }

    public void Answer(string? id, bool isLimitAdTrackingEnabled) => _answer.SetResult((id, isLimitAdTrackingEnabled));
}
