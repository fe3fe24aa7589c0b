/*
 * Logs each request for cards before asking the replaceable Options delegate for the answer, which
 * by default builds three new cards per call.
 */
using Fenrook.Battle;
using Fenrook.Battle.Cards;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

/// <summary>Hands out scripted options and remembers each field state it was given.</summary>
internal sealed class FakeCardService : IBattleCardService
{
    public Func<Team, int, int, IBattleCard?[]> Options { get; set; } = (_, _, _) => [new FakeCard("a"), new FakeCard("b"), new FakeCard("c")];

    public List<(Team Team, int Turn, int Index, List<BattleCharacterAmount> State)> Requests { get; } = [];

    public IBattleCard?[] GenerateNewOptions(List<BattleCharacterAmount> fieldState, Team team, int turnNumber, int deploymentIndex)
    {
        // The field state is copied, so a caller that reuses or edits its list cannot alter the
        // recorded request.
        Requests.Add((team, turnNumber, deploymentIndex, [.. fieldState]));
        return Options(team, turnNumber, deploymentIndex);
    }
}
