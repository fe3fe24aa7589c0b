/*
 * Runs a battle from start to finish: the factory makes the flow, the flow plays and reports
 * whether the player won, then it is disposed and the result returned. A new flow is made for each
 * call, and none is kept in a field.
 */
using Fenrook.Engine;
using Fenrook.Logging;

namespace Fenrook.Battle;

/// <summary>Makes the battle's flow, runs it and disposes it; a failing flow is left undisposed and its failure passed on.</summary>
public sealed class BattleFlowService : IBattleFlowService
{
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    private readonly IBattleFlowFactory _battleFlowFactory;
    private readonly IFenrookLogger _logger;

    public BattleFlowService(IBattleFlowFactory battleFlowFactory, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _battleFlowFactory = battleFlowFactory ?? throw new ArgumentNullException(nameof(battleFlowFactory));
        _logger = loggerFactory.Create<BattleFlowService>();
    }

    public async Task<bool> ExecuteBattleFlowAsync(BattleType battleType, CancellationToken cancellationToken)
    {
        _logger.Log("Starting battle", Green);
        var flow = _battleFlowFactory.Create(battleType);
        // The flow must have ended before Dispose, so the result is held in a local across the
        // disposal. The closing log line therefore marks a battle that both returned and was
        // disposed.
        bool playerWon = await flow.ExecuteBattleLogicAsync(cancellationToken);
        flow.Dispose();
        _logger.Log("Battle finished", Green);
        return playerWon;
    }
}
