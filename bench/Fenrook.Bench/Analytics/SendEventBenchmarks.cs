using BenchmarkDotNet.Attributes;
using Lumeno.Analytics.Client.Sender;

namespace Fenrook.Bench.Analytics;

/// <summary>
/// SendEvent with five parameters on the calling thread: cleaning, the record, the user-property
/// copy and the append under the active-batch lock. Each invocation sends one batch's worth (10
/// events) and then takes the batches as the flush does, so the batch's own cost is shared out.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SendEventBenchmarks
{
    private const int Events = 10;

    private ClientBench _client = null!;
    private Dictionary<string, object> _parameters = null!;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new EventProcessorSettings("bench-key") { CacheInterval = TimeSpan.FromHours(1), SendInterval = TimeSpan.FromHours(1) };
        _client = new ClientBench(settings, null);
        for (var i = 0; i < 9; i++)
        {
            _client.Processor.UserProperties.Set("property_" + i, i < 4 ? i : "text " + i);
        }

        _parameters = new Dictionary<string, object>
        {
            ["time_in_game"] = 1234.5f,
            ["session_number"] = 3,
            ["online"] = true,
            ["level_name"] = "Level01",
            ["shots"] = 7,
        };
    }

    [GlobalCleanup]
    public void Cleanup() => _client.Dispose();

    [Benchmark(OperationsPerInvoke = Events)]
    public int SendEventFiveParameters()
    {
        var processor = _client.Processor;
        for (var i = 0; i < Events; i++)
        {
            processor.AddEvent("battle_finish", _parameters);
        }

        return processor.ExtractActiveBatches()!.Count;
    }
}
