/*
 * Plays three scripted battles through the real application and checks that each gets its own
 * scene and scope and the level that the save calls for. Watch runs on every frame of RunBattles
 * and notes new scenes and levels, while the saved index is read back from the file after each
 * battle. A fourth battle is only started, to show what follows the last win.
 */
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;

namespace Fenrook.Game.Tests.Battle.EndToEnd;

public class BattleLoopTests
{
    [Fact]
    public void Win_loss_win_each_in_a_fresh_scope_on_the_level_the_save_says()
    {
        using var app = new BattleApp();
        app.Script.Results.Enqueue(true);
        app.Script.Results.Enqueue(false);
        app.Script.Results.Enqueue(true);
        var scenes = new List<Scene>();
        var levels = new List<string>();
        var saved = new List<int>();
        app.Boot();

        void Watch()
        {
            // Compares with the latest scene only; the Distinct check below catches an earlier one
            // coming back.
            if (app.BattleScene is { IsLoaded: true } scene && (scenes.Count == 0 || !ReferenceEquals(scenes[^1], scene)))
            {
                scenes.Add(scene);
            }

            // Waits for CurrentLevel because a scope can be listed before its level is chosen.
            if (app.World.Scopes.Count > levels.Count && app.Current.Levels.CurrentLevel is { } level)
            {
                levels.Add(level.SceneObject.Name);
            }
        }

        for (int battle = 1; battle <= 3; battle++)
        {
            // The argument is a running total of ended battles, not a number to add.
            app.RunBattles(battle, eachFrame: Watch);
            saved.Add(app.NewSavedIndex());
        }

        // The fourth battle's scene is loaded at once: one unload and one load per ended battle.
        app.Host.StepUntil(() => app.World.Scopes.Count == 4, 30);
        app.Host.Step(2);
        Watch();
        Assert.Equal(3, app.Script.Runs);
        Assert.Equal(["Level01", "Level02", "Level02"], levels.Take(3));
        Assert.StartsWith("Random", levels[3], StringComparison.Ordinal);
        // A win moves the index on and a loss keeps it, which is why Level02 is played twice.
        Assert.Equal([1, 1, 2], saved);
        Assert.Equal(4, scenes.Count);
        Assert.Equal(4, scenes.Distinct().Count());
        Assert.Equal(4, app.World.Scopes.Select(s => s.Scope).Distinct().Count());
        Assert.All(app.World.Scopes.Take(3), s => Assert.True(s.Scope.IsDestroyed));
        Assert.False(app.Current.Scope.IsDestroyed);
        Assert.Equal(3, app.Events.Named("battle_finish").Count());
        Assert.Equal([true, false, true], app.Events.Named("battle_finish").Select(e => (bool)e["result"]));
        Assert.Empty(app.Host.Log.Lines(LogSink.Exception));
    }
}
