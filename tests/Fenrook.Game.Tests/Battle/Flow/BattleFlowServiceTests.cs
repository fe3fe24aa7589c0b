/*
 * Tests BattleFlowService alone, with a scripted flow factory in place of the real one and no
 * level service, so a win advances nothing. One test follows a flow to its result, the other lets
 * it throw; the shared BattleScript counts disposals in both.
 */
using Fenrook.Battle;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.Logging;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Flow;

public class BattleFlowServiceTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_flow_is_made_run_and_disposed_between_two_green_lines(bool won)
    {
        using var host = new TestHost();
        var script = new BattleScript();
        script.Results.Enqueue(won);
        var factory = new ScriptedBattleFlowFactory(script);
        var service = new BattleFlowService(factory, new PrefixedLoggerFactory());

        var task = service.ExecuteBattleFlowAsync(BattleType.TurnBased, CancellationToken.None);
        // The flow waits on engine frames, so the host must be stepped until the task completes;
        // awaiting it first would hang, as nothing else steps the frames.
        host.StepUntil(() => task.IsCompleted);

        Assert.Equal(won, await task);
        Assert.Equal([BattleType.TurnBased], factory.Created);
        Assert.Equal(1, script.Disposals);
        Assert.Equal(
            ["<color=#00FF00>[BattleFlowService] Starting battle</color>", "<color=#00FF00>[BattleFlowService] Battle finished</color>"],
            host.Log.Lines(LogSink.Info));
    }

    [Fact]
    public async Task A_failing_flow_passes_its_failure_on_and_is_not_disposed()
    {
        using var host = new TestHost();
        var script = new BattleScript { Failure = new InvalidOperationException("broken flow") };
        var service = new BattleFlowService(new ScriptedBattleFlowFactory(script), new PrefixedLoggerFactory());

        // No stepping is needed here: the scripted flow throws before it reaches its frame delay.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => service.ExecuteBattleFlowAsync(BattleType.TurnBased, CancellationToken.None));

        Assert.Equal("broken flow", error.Message);
        Assert.Equal(0, script.Disposals);
        // Only the starting line is logged, since the exception leaves before the disposal and the
        // finishing line.
        Assert.Single(host.Log.Lines(LogSink.Info));
    }
}
