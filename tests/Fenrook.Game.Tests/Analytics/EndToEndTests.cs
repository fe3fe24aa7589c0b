/*
 * Runs the path from a real start-up to the analytics back end: it starts a test back end, boots
 * the app with the real client pointed at it, and steps frames until the loading events arrive as
 * records. It then checks their names, ids, parameters and user properties, and that the key
 * reaches the back end but not the log.
 */
using System.Diagnostics;
using Fenrook.Game.Tests.Startup;
using Fenrook.Persistence;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Tests.Backend;
using Ostrel.Analytics;

namespace Fenrook.Game.Tests.Analytics;

public sealed class EndToEndTests
{
    [Fact]
    public async Task The_loading_events_of_a_real_start_up_arrive_at_the_analytics_back_end_as_records()
    {
        await using var backend = await TestBackend.StartAsync();
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block even when the test fails.
        string? previous = Environment.GetEnvironmentVariable(LumenoAnalyticsSettings.AddressVariable);
        Environment.SetEnvironmentVariable(LumenoAnalyticsSettings.AddressVariable, backend.Address);
        LumenoProviderClient? client = null;
        try
        {
            using var app = new AppFixture(development: false, frameDelta: 1f / 60f,
                analytics: new LumenoAnalyticsSettings("e2e-api-key-0123456789a", backend.Address), realClient: true);
            app.Boot();
            string guid = app.Container.Resolve<GameStateService>().GameState.AnalyticsState.Guid;
            app.StepUntilBattle();
            app.Host.Step();
            // IsType fails the test if another kind of client is active. The variable lives
            // outside the try block so that the finally block can reach it.
            client = Assert.IsType<LumenoProviderClient>(((LumenoAnalyticsService)app.Container.Resolve<ILumenoAnalyticsService>()).ActiveClient);

            // The client caches every 5 s and sends every 6 s on its own threads; the frames go on meanwhile.
            var watch = Stopwatch.StartNew();
            // Flattens the batches as they stand at each call, since more arrive while the loop
            // runs. A batch without events counts as empty.
            List<(EventBatchDto Batch, Event Event)> Received() =>
                [.. backend.Batches.Values.SelectMany(b => (b.Events ?? []).Select(e => (b, e)))];
            // Ends as soon as loading_end is in, or after 40 s, when the comparison below fails
            // instead of the test hanging.
            while (watch.Elapsed < TimeSpan.FromSeconds(40) && !Received().Any(r => r.Event.Name == "loading_end"))
            {
                app.Host.Step();
                Thread.Sleep(15);
            }

            var received = Received();
            Assert.Equal(["loading_start", "loading_end"], received.Select(r => r.Event.Name));
            Assert.All(received, r => Assert.Equal((guid, "standin-instance-0001"), (r.Batch.UserId, r.Batch.UserPseudoId)));
            var end = received[1].Event;
            Assert.Equal(["time_from_start"], end.Parameters!.Select(p => p.Name));
            var properties = end.UserProperties!.Select(p => p.Name).ToList();
            Assert.Contains("session_num", properties);
            Assert.Contains("ab_test_name", properties);
            Assert.All(backend.Calls, c => Assert.Equal("e2e-api-key-0123456789a", c.ApiKey));
            Assert.DoesNotContain(app.Host.Log.Entries, e => e.Message.Contains("e2e-api-key", StringComparison.Ordinal));
        }
        finally
        {
            // The app was declared inside the try block and is already disposed of here. The
            // client is still null if the start-up failed before it was fetched.
            client?.Provider.Dispose();
            Environment.SetEnvironmentVariable(LumenoAnalyticsSettings.AddressVariable, previous);
        }
    }
}
