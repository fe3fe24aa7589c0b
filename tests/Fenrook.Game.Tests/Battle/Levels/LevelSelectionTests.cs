/*
 * Checks which level is chosen for the next battle, and what a win does to the saved progress and
 * to the pool of random levels. Each test sets the saved sequential index in the rig's game state,
 * makes a service over it and asks for the next prefab; that call also sets the current config. A
 * win is then reported through ProcessLevelWon, while a loss is simply the absence of that call. A
 * second service over the same rig plays the part of the next battle, since the two share only the
 * saved state and the rig's resources.
 */
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Levels;

public class LevelSelectionTests
{
    /// <summary>
    /// Every call gives a fresh service over the rig's shared game state, so the saved index
    /// carries over from one to the next but the random pool does not. Without a list it uses the
    /// packaged one, which has two sequential and two random levels.
    /// </summary>
    private static LevelSelectionService NewService(BattleRig rig, LevelListConfig? list = null) =>
        new(rig.Resources, list ?? rig.LevelList, rig.GameState, rig.Loggers);

    /// <summary>
    /// Reads the index held in memory; whether it was also stored has to be checked separately.
    /// </summary>
    private static int SavedIndex(BattleRig rig) => rig.GameState.GameState.PlayerState.CurrentSequentialLevelIndex;

    [Theory]
    [InlineData(0, "Level01", false)]
    [InlineData(1, "Level02", false)]
    [InlineData(2, null, true)] // just done: the random phase
    [InlineData(9, null, true)] // beyond the list counts as done
    public async Task The_saved_index_chooses_the_level_and_the_phase(int saved, string? expected, bool completed)
    {
        using var rig = new BattleRig();
        // The index must be in place before the level is requested. With two sequential levels, 0
        // and 1 are positions in the list, while 2 and anything above it mean that the sequence is
        // done.
        rig.GameState.GameState.PlayerState.CurrentSequentialLevelIndex = saved;
        var service = NewService(rig);

        var template = await service.GetNextLevelPrefabAsync(CancellationToken.None);

        Assert.NotNull(template);
        Assert.Equal(completed, service.HasCompletedAllSequentialLevels());
        if (expected is not null)
        {
            Assert.Equal(expected, service.CurrentLevelConfig!.Name);
            Assert.Equal(expected + " Root", template.SceneObject.Name);
            Assert.Equal(saved, service.CurrentLevelEntryIndex);
        }
        else
        {
            // Which random level comes up depends on the draw, so only the start of the name is
            // checked here.
            Assert.StartsWith("Random", service.CurrentLevelConfig!.Name);
        }
    }

    [Fact]
    public async Task A_win_in_the_sequence_saves_the_next_index_at_once_and_a_loss_keeps_it()
    {
        using var rig = new BattleRig();
        var service = NewService(rig);
        await service.GetNextLevelPrefabAsync(CancellationToken.None);

        // A loss changes nothing: the same level comes again.
        var again = NewService(rig);
        await again.GetNextLevelPrefabAsync(CancellationToken.None);
        Assert.Equal("Level01", again.CurrentLevelConfig!.Name);
        // No save file exists yet, so choosing a level twice has written nothing. This makes the
        // win below the only possible source of the stored index.
        Assert.False(File.Exists(rig.SavePath));

        service.ProcessLevelWon();
        Assert.Equal(1, SavedIndex(rig));
        // A newly made game state service reads 1 as well, which shows that the win was stored and
        // not just changed in memory.
        Assert.Equal(1, rig.NewGameStateService().GameState.PlayerState.CurrentSequentialLevelIndex);
    }

    [Fact]
    public async Task The_last_sequential_win_moves_the_next_battle_to_the_random_phase()
    {
        using var rig = new BattleRig();
        // Index 1 is the last of the two sequential levels. The win raises it to 2, which equals
        // the length of the list and so switches the phase.
        rig.GameState.GameState.PlayerState.CurrentSequentialLevelIndex = 1;
        var service = NewService(rig);
        await service.GetNextLevelPrefabAsync(CancellationToken.None);
        Assert.False(service.HasCompletedAllSequentialLevels());

        service.ProcessLevelWon();

        Assert.Equal(2, SavedIndex(rig));
        Assert.True(service.HasCompletedAllSequentialLevels());
        var next = NewService(rig);
        await next.GetNextLevelPrefabAsync(CancellationToken.None);
        Assert.StartsWith("Random", next.CurrentLevelConfig!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_random_draw_is_seeded_and_a_win_leaves_only_this_battles_pool()
    {
        // Plays eight draws on one seeded rig. Each draw has its own service and therefore starts
        // from the full pool, while the rig stays the same throughout.
        static async Task<string[]> Draws(int seed)
        {
            using var rig = new BattleRig(seed);
            rig.GameState.GameState.PlayerState.CurrentSequentialLevelIndex = 2;
            var names = new string[8];
            for (int i = 0; i < names.Length; i++)
            {
                var service = NewService(rig);
                await service.GetNextLevelPrefabAsync(CancellationToken.None);
                names[i] = service.CurrentLevelConfig!.Name;
            }

            return names;
        }

        var seven = await Draws(7);
        Assert.Equal(seven, await Draws(7));
        // One seed alone might give the same level eight times, so the check for both levels looks
        // at the sixteen names of two seeds together.
        var both = seven.Concat(await Draws(8)).ToArray();
        Assert.Contains("Random01", both);
        Assert.Contains("Random02", both);

        using var rig = new BattleRig();
        rig.GameState.GameState.PlayerState.CurrentSequentialLevelIndex = 2;
        var won = NewService(rig);
        await won.GetNextLevelPrefabAsync(CancellationToken.None);
        // The drawn index is read before the win is reported, because the win takes it out of the
        // pool.
        int drawn = won.RandomLevelIndex;
        won.ProcessLevelWon();

        Assert.DoesNotContain(drawn, won.AvailableRandomIndices);
        Assert.Single(won.AvailableRandomIndices);
        Assert.Equal(2, SavedIndex(rig));
        // The pool belongs to the service: the one that won has a single index left, while a new
        // one starts again with both.
        Assert.Equal([0, 1], NewService(rig).AvailableRandomIndices);
    }

    [Fact]
    public async Task A_loss_in_the_random_phase_keeps_the_pool()
    {
        using var rig = new BattleRig();
        rig.GameState.GameState.PlayerState.CurrentSequentialLevelIndex = 2;
        var service = NewService(rig);
        await service.GetNextLevelPrefabAsync(CancellationToken.None);
        Assert.Equal([0, 1], service.AvailableRandomIndices);
        Assert.False(File.Exists(rig.SavePath));
    }

    [Fact]
    public async Task With_no_random_level_the_last_sequential_level_is_played_again_with_a_warning()
    {
        using var rig = new BattleRig();
        var list = new LevelListConfig(rig.LevelList.SequentialLevels, []);
        // Registering the list gives it the name that the warning quotes, which is the last part
        // of this path.
        rig.Catalog.AddConfig("levels/tests/SequenceOnly", list);
        rig.GameState.GameState.PlayerState.CurrentSequentialLevelIndex = 2;
        var service = NewService(rig, list);

        var template = await service.GetNextLevelPrefabAsync(CancellationToken.None);

        Assert.Equal("Level02", service.CurrentLevelConfig!.Name);
        Assert.Equal("Level02 Root", template!.SceneObject.Name);
        Assert.Contains(rig.Host.Log.Lines(LogSink.Warning), l => l.Contains("'SequenceOnly' has no random levels", StringComparison.Ordinal));
        service.ProcessLevelWon();
        // The index already stood past the end, so winning the repeated level leaves it at 2.
        Assert.Equal(2, SavedIndex(rig));
    }

    [Fact]
    public async Task A_list_without_any_level_fails_with_an_error_naming_it()
    {
        using var rig = new BattleRig();
        var empty = new LevelListConfig([], []);
        // The list needs its catalog name for the error to be able to quote it.
        rig.Catalog.AddConfig("levels/tests/Empty", empty);
        var service = NewService(rig, empty);

        var error = await Assert.ThrowsAsync<InvalidOperationException>(async () => await service.GetNextLevelPrefabAsync(CancellationToken.None));
        Assert.Contains("'Empty'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_config_is_set_before_the_load_even_when_the_load_is_cancelled()
    {
        using var rig = new BattleRig();
        var service = NewService(rig);
        using var cancelled = new CancellationTokenSource();
        // The token is cancelled before the request starts. The config is set all the same, while
        // the level id, which would need a finished load, stays null.
        await cancelled.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(async () => await service.GetNextLevelPrefabAsync(cancelled.Token));
        Assert.Equal("Level01", service.CurrentLevelConfig!.Name);
        Assert.Null(service.GetCurrentLevelId());
    }
}
