/*
 * Checks how a level's configuration answers lookups by turn, pick and side, how a level view
 * finds its terrain, and what the packaged level list contains. The configuration tests build
 * small in-memory configs whose entries overlap or are missing, so that the order of the search
 * and the "nothing found" answer both show. The terrain tests need a host and a scene, because the
 * view searches live scene objects and reports to the host's log. The last test reads the list
 * through a battle rig and compares it with the fixture ids.
 */
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.Levels;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Levels;

public class LevelConfigTests
{
    /// <summary>
    /// Builds one override of a turn with an entry for each given deployment index, in the order
    /// given. Turn(3, 0, 1) therefore holds index 0 at position 0 and index 1 at position 1. Each
    /// entry carries a single rare card, since the tests compare entries by reference and not by
    /// their cards.
    /// </summary>
    private static TurnOverrides Turn(int turn, params int[] deploymentIndices) =>
        new(turn, [.. deploymentIndices.Select(i => new TurnDeploymentOverrideEntries(i, [new TurnCardOverrideEntry(null, DeploymentTierType.Rare, null)]))]);

    [Fact]
    public void The_first_deployment_phase_of_a_turn_wins_and_a_turn_without_one_has_none()
    {
        // Two phases share turn 2, and this one stands first in the list. It is kept in a variable
        // so that the assertion can tell it from the later duplicate by reference.
        var first = new DeploymentPhaseData(2, 1, 1);
        var config = new LevelConfig(deploymentPhases: [new DeploymentPhaseData(1, 3, 2), first, new DeploymentPhaseData(2, 5, 5)]);

        Assert.Same(first, config.GetDeploymentPhase(2));
        Assert.Null(config.GetDeploymentPhase(3));
        // A null phase list must answer like an empty one, with null and no exception.
        Assert.Null(new LevelConfig(deploymentPhases: null).GetDeploymentPhase(1));
    }

    [Theory]
    [InlineData(Team.Player, 3, 0, 0)] // the first override of turn 3
    [InlineData(Team.Player, 3, 2, 1)] // only the second override of turn 3 holds index 2
    [InlineData(Team.Player, 3, 7, -1)]
    [InlineData(Team.Player, 4, 0, -1)]
    [InlineData(Team.Enemy, 3, 0, -1)] // the enemy never reads the player's overrides
    [InlineData(Team.Enemy, 5, 1, 2)]
    public void Card_overrides_are_found_by_side_turn_and_pick(Team team, int turn, int pick, int expected)
    {
        // Turn 3 has three overrides, and the middle one has null deployments. A search for index
        // 2 finds no match in the first, has to step over the null one and reaches the third, so
        // stopping at the first override of the turn would break that case.
        var player = new[] { Turn(3, 0, 1), new TurnOverrides(3, null), Turn(3, 2) };
        var enemy = new[] { Turn(5, 1) };
        var config = new LevelConfig(playerTurnOverrides: player, enemyTurnOverrides: enemy);

        var found = config.GetDeploymentCardsOverride(team, turn, pick);

        // The expected number in the test data is a position in this array: 0 is the player's
        // index 0, 1 the player's index 2, and 2 the enemy's index 1. A negative number means that
        // null is expected.
        TurnDeploymentOverrideEntries?[] candidates = [player[0].Deployments![0], player[2].Deployments![0], enemy[0].Deployments![0]];
        Assert.Same(expected < 0 ? null : candidates[expected], found);
    }

    [Fact]
    public void Overrides_that_are_missing_find_nothing()
    {
        var config = new LevelConfig(playerTurnOverrides: null, enemyTurnOverrides: null);
        Assert.Null(config.GetDeploymentCardsOverride(Team.Player, 1, 0));
        Assert.Null(config.GetDeploymentCardsOverride(Team.Enemy, 1, 0));
        // An entry that gives only a tier, with null on both sides of it, does not count as a
        // deployment.
        Assert.False(new TurnCardOverrideEntry(null, DeploymentTierType.Epic, null).IsDeployment);
    }

    [Theory]
    [InlineData(true, 1, 0, true, 2)]
    [InlineData(true, 1, 1, true, 0)]
    [InlineData(true, 2, 0, false, -1)]
    [InlineData(false, 1, 0, false, -1)] // the tutorial off hides a matching entry
    public void Forced_tutorial_picks(bool tutorial, int turn, int pick, bool found, int card)
    {
        // Each pick reads as turn, pick, card. Turn 1, pick 0 appears twice, with cards 2 and 1,
        // and the expected 2 shows that the first match wins.
        var config = new LevelConfig(cardsTutorial: tutorial, cardsTutorialForcedPicks: [new CardsTutorialForcedPick(1, 0, 2), new CardsTutorialForcedPick(1, 1, 0), new CardsTutorialForcedPick(1, 0, 1)]);

        Assert.Equal(found, config.TryGetCardsTutorialForcedPick(turn, pick, out int cardIndex));
        // A miss must give -1 and not 0, because 0 is a real card index, as the entry for turn 1,
        // pick 1 shows.
        Assert.Equal(card, cardIndex);
    }

    [Fact]
    public void A_level_config_without_picks_has_no_forced_pick()
    {
        Assert.False(new LevelConfig(cardsTutorial: true, cardsTutorialForcedPicks: null).TryGetCardsTutorialForcedPick(1, 0, out int card));
        Assert.Equal(-1, card);
    }

    [Fact]
    public void A_level_without_its_terrain_reference_finds_the_view_in_its_children_and_says_so_once()
    {
        using var host = new TestHost();
        host.CreateScene();
        var root = new SceneObject("Hillside");
        var view = root.AddComponent<LevelView>();
        var terrain = FixtureTerrainView.Build(root.Transform);
        // The terrain argument is null although a terrain stands below the root, which forces the
        // search through the children.
        view.Author(null, null, [], []);

        Assert.Same(terrain, view.TerrainView);
        // The second read has to return the same terrain without another log line; the list
        // compared below holds exactly one error.
        Assert.Same(terrain, view.TerrainView);
        Assert.Equal(["Terrain was not referenced in level 'Hillside', but found in children"], host.Log.Lines(LogSink.Error));
    }

    [Fact]
    public void A_referenced_terrain_is_returned_without_a_word_and_a_level_without_any_has_none()
    {
        using var host = new TestHost();
        host.CreateScene();
        var root = new SceneObject("Plain");
        var view = root.AddComponent<LevelView>();
        var terrain = FixtureTerrainView.Build(root.Transform);
        view.Author(null, terrain, [], []);
        Assert.Same(terrain, view.TerrainView);

        var bare = new SceneObject("Bare").AddComponent<LevelView>();
        bare.Author(null, null, [], []);
        Assert.Null(bare.TerrainView);
        // Both views share this host's log, so the empty list covers the referenced terrain and
        // the level that has none.
        Assert.Empty(host.Log.Lines(LogSink.Error));
    }

    [Fact]
    public void The_packaged_level_list_reads_with_its_configs_and_defaults()
    {
        using var rig = new BattleRig();
        var list = rig.LevelList;

        Assert.Equal([FixtureLevels.Level01Guid, FixtureLevels.Level02Guid], list.SequentialLevels.Select(e => e.LevelReference!.AssetGuid));
        Assert.Equal([FixtureLevels.Random01Guid, FixtureLevels.Random02Guid], list.RandomLevels.Select(e => e.LevelReference!.AssetGuid));
        var first = list.SequentialLevels[0].LevelConfig!;
        Assert.Equal("Level01", first.Name);
        Assert.Equal(MatchmakingMode.None, first.MatchmakingMode);
        Assert.Equal(FirstTurnMode.Player, first.FirstTurnMode);
        Assert.Equal(1, first.GetDeploymentPhase(1)!.DeploymentAmount);
        Assert.Equal((1f, 2f, 1.5f, 5f), (first.DelayWhenNoCharactersReturning, first.DelayWhenCharactersReturning, first.DelayWhenAllSquadsUnavailable, first.TutorialAngleThreshold));
        Assert.Null(first.FixedMatchmakingId);
        Assert.Equal("IronDuke", list.RandomLevels[0].LevelConfig!.FixedMatchmakingId!.Name);
    }
}
