using System.Numerics;
using Fenrook.Battle.CharacterAim;
using Fenrook.Engine;
using Xunit.Abstractions;

namespace Fenrook.Game.Tests.Battle.Game;

/// <summary>Whole battles of the game on its real services and content, the player played by the mouse.</summary>
public class GameBattleTests(ITestOutputHelper output)
{
    /// <summary>The bot's own aim planning without its deviations, a metre short so the shots come down into the squad: the side that aims so wins where the shots are not blocked.</summary>
    private static readonly EnemyAimingInputConfig TrueAim = new(1f, EnemyTargetingStrategy.Closest, Vector2.Zero, Vector2.Zero, -1f);

    /// <summary>Every shot after the tutorial's comes down in the middle of the field: the bot wins.</summary>
    private static readonly EnemyAimingInputConfig ShortAim = new(1f, EnemyTargetingStrategy.Closest, Vector2.Zero, Vector2.Zero, -15f);

    [Theory]
    [InlineData(true, 2, "Valley", 3)]
    [InlineData(false, 0, "Meadow", 7)]
    public void A_battle_runs_from_the_first_picks_to_the_elimination(bool won, int savedIndex, string levelName, int seed)
    {
        using var session = new GameSession(seed: seed);
        session.App.GameState.GameState.PlayerState.CurrentSequentialLevelIndex = savedIndex;
        session.Driver.AimConfig = won ? TrueAim : ShortAim;

        string? level = null;
        session.PlayBattle(() => level ??= session.CurrentLevelName());
        var app = session.App;
        output.WriteLine($"{level}: ended at {session.EndedAt[0]:F1} s; reels {session.Driver.ReelClicks}, slots {session.Driver.SlotTaps}, squads {session.Driver.Selections}, aims {session.Driver.Aims}");

        var finish = Assert.Single(app.Events.Named("battle_finish"));
        Assert.Equal(won, (bool)finish["result"]);
        Assert.Equal(levelName, level);
        Assert.True(session.Driver.ReelClicks > 0 && session.Driver.Selections > 0 && session.Driver.Aims > 0);
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
        Assert.Empty(app.Host.Log.Lines(LogSink.Error));

        // The win moves the saved sequence on; a loss keeps it.
        Assert.Equal(won ? savedIndex + 1 : savedIndex, app.NewSavedIndex());

        // Battle ended is raised once: the next battle starts and nothing ends twice.
        app.Host.StepSeconds(3f);
        Assert.Single(session.EndedAt);
    }
}
