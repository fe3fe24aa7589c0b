/*
 * Reads squad configs through an AssetCatalog and checks the objects that come out. One test uses
 * the fixture content, with its templates registered before the first read; the others write a
 * small JSON file into the host's data directory and open a catalog on that folder. They pin down
 * the rule that a grid needs a positive number of slots per row, while custom rows do not.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Squads;
using Fenrook.Content.Squads;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Squads;

public sealed class SquadConfigReadingTests
{
    [Fact]
    public void The_fixture_squads_read_with_their_formations_aiming_spacing_and_death_effect()
    {
        using var host = new TestHost();
        var catalog = AssetCatalog.For(host.Engine);
        SquadFixtureTemplates.Register(catalog);
        var collection = catalog.GetConfig<SquadsCollectionConfig>("fixtures/squads/SquadsCollection");
        Assert.Equal(4, collection.SquadConfigs.Count);
        var enemy = catalog.GetConfig<SquadConfig>("fixtures/squads/EnemyGunner");
        // The collection and the direct address lead to one shared instance, so a reference
        // comparison holds.
        Assert.Same(enemy, collection.SquadConfigs[1]);
        Assert.Equal(Team.Enemy, enemy.Team);
        Assert.Equal("Gunner", enemy.CharacterConfig!.CharacterName);
        Assert.Equal(SquadField.GunnerGuid, enemy.PrefabReference!.AssetGuid);
        Assert.Same(catalog.GetTemplate(SquadFixtureTemplates.DeathPuffAddress), enemy.DeathEffectPrefab);
        Assert.Equal(Vector2.One, enemy.GlobalSpacing);
        Assert.Equal(new Vector2(10f, 60f), enemy.VerticalAiming.ZeroDeviationRange);
        Assert.Equal(new Vector2(20f, 75f), enemy.VerticalAiming.MaxDeviationRange);
        Assert.Equal(40f, enemy.VerticalAiming.MaxDeviation);
        Assert.Equal(-15f, enemy.MinCameraPan);
        // The placements hold 4, 8 and 12: a count of 5 moves on to 8, and 20, too many for them
        // all, takes the last.
        Assert.Equal(new[] { 4, 4, 8, 12, 12 }, new[] { 1, 4, 5, 9, 20 }.Select(n => enemy.GetPlacementForCharacterCount(n)!.GetTotalUnitsCount()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_grid_without_slots_per_row_is_refused_with_its_file_and_field(int perRow)
    {
        using var host = new TestHost();
        string root = Path.Combine(host.DataDirectory, "content");
        Directory.CreateDirectory(Path.Combine(root, "squads"));
        // With two dollar signs single braces are plain JSON and the doubled ones insert the
        // number. The first entry leaves the field out and is accepted, so the error has to name
        // index 1.
        File.WriteAllText(Path.Combine(root, "squads", "Broken.json"), $$"""
            { "characterPlacements": [ { "unitsCount": 4 }, { "placementMode": "Grid", "unitsCount": 8, "maxUnitsPerRow": {{perRow}} } ] }
            """);
        var catalog = new AssetCatalog(root, host.Engine);
        var e = Assert.Throws<ConfigException>(() => catalog.GetConfig<SquadConfig>("squads/Broken"));
        Assert.Contains("Broken.json", e.File);
        Assert.Equal("characterPlacements[1].maxUnitsPerRow", e.Field);
    }

    [Fact]
    public void Custom_rows_need_no_slots_per_row()
    {
        using var host = new TestHost();
        string root = Path.Combine(host.DataDirectory, "content");
        Directory.CreateDirectory(Path.Combine(root, "squads"));
        // The same zero that a grid is refused for is accepted here, as the rows give their own
        // counts.
        File.WriteAllText(Path.Combine(root, "squads", "Rows.json"), """
            { "characterPlacements": [ { "placementMode": "CustomRows", "maxUnitsPerRow": 0, "customRows": [ { "unitsCount": 3 }, { "unitsCount": 2, "hasOffset": true, "offsetX": 0.5 } ] } ] }
            """);
        var config = new AssetCatalog(root, host.Engine).GetConfig<SquadConfig>("squads/Rows");
        var placement = config.GetPlacementForCharacterCount(5)!;
        // The total is the sum of the rows, 3 + 2.
        Assert.Equal(5, placement.GetTotalUnitsCount());
        Assert.True(placement.CustomRows[1].HasOffset);
    }
}
