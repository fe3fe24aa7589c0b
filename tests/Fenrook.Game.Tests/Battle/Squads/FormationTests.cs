/*
 * Checks the geometry of squad formations without a running squad: which placement a head count
 * picks, where a slot lies in the world, how large a formation is, and how an aiming angle is
 * blended. Tests that need a spawn point open a TestHost and create a scene first, then pass the
 * transform from Parent to the code under test. Most expected positions are distances along the
 * parent's right and forward axes. Configs and placements are built in code, so no test depends on
 * fixture data or on another test.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Squads;

public sealed class FormationTests
{
    /// <summary>
    /// Global spacing multiplies a placement's own spacing, so one on both axes leaves the
    /// placement's values as they are.
    /// </summary>
    private static readonly Vector2 Unit = Vector2.One;

    /// <summary>
    /// Ten slots with at most eight to a row give rows of 8 and 2. Random offsets are off so that
    /// positions can be predicted.
    /// </summary>
    private static SquadCharacterPlacement Grid10() => new(10, 8, 1.5f, 1f, randomOffsets: false);

    /// <summary>
    /// Keeps the capacities in the order given, which matters because the first one that fits is
    /// picked.
    /// </summary>
    private static SquadConfig Capacities(params int[] capacities) =>
        new(Team.Player, null, [.. capacities.Select(c => new SquadCharacterPlacement(c, 8))], Unit);

    [Theory]
    [InlineData(0, -1)]
    [InlineData(-3, -1)]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    [InlineData(12, 2)]
    [InlineData(13, 2)]
    [InlineData(40, 2)]
    public void The_first_placement_big_enough_is_chosen_and_the_last_for_any_bigger_count(int count, int expected)
    {
        // A count of 5 passes over 4 and takes 8, while 13 fits nowhere and falls back to 12, the
        // last. Zero and negative counts get null, marked in the data by an expected index of -1.
        var config = Capacities(4, 8, 12);
        var placement = config.GetPlacementForCharacterCount(count);
        if (expected < 0)
        {
            Assert.Null(placement);
        }
        else
        {
            Assert.Equal(new[] { 4, 8, 12 }[expected], placement!.GetTotalUnitsCount());
        }
    }

    [Fact]
    public void No_placements_or_an_unset_last_entry_give_none()
    {
        Assert.Null(new SquadConfig(Team.Player, null, [], Unit).GetPlacementForCharacterCount(1));
        Assert.Null(new SquadConfig(Team.Player, null, null, Unit).GetPlacementForCharacterCount(1));
        // Three characters do not fit the placement of 2, so the choice falls to the last entry,
        // which is null.
        Assert.Null(new SquadConfig(Team.Player, null, [new SquadCharacterPlacement(2, 8), null], Unit).GetPlacementForCharacterCount(3));
    }

    [Theory]
    [InlineData(0, -5.25f, -0.5f)]
    [InlineData(1, -3.75f, -0.5f)]
    [InlineData(3, -0.75f, -0.5f)]
    [InlineData(7, 5.25f, -0.5f)]
    [InlineData(8, -0.75f, 0.5f)]
    [InlineData(9, 0.75f, 0.5f)]
    public void The_ten_slot_grid_fills_from_the_back_and_centres_each_row(int slot, float lateral, float depth)
    {
        using var host = new TestHost();
        host.CreateScene();
        // A parent both moved and turned exposes a position worked out in world axes or without
        // the parent's own position.
        var parent = Parent(new Vector3(2f, 1f, 3f), yaw: 90f);
        // Slot 0 opens a row of 8: (0 - 3.5) × 1.5 = -5.25 sideways, and the first of two rows
        // lies half a spacing back. Slot 8 opens the row of 2: (0 - 0.5) × 1.5 = -0.75, half a
        // spacing forward.
        var position = SquadSpawner.CalculateCharacterPosition(slot, 10, parent, Grid10(), Unit);
        AssertNear(parent.Position + (parent.Right * lateral) + (parent.Forward * depth), position);
    }

    [Theory]
    [InlineData(false, 0, -1f, 0.5f)]
    [InlineData(false, 1, 0f, 0.5f)]
    [InlineData(false, 2, 1f, 0.5f)]
    [InlineData(false, 3, -0.5f, -0.5f)]
    [InlineData(false, 4, 0.5f, -0.5f)]
    [InlineData(true, 0, -1.5f, 0.5f)]
    [InlineData(true, 1, 0f, 0.5f)]
    [InlineData(true, 2, 1.5f, 0.5f)]
    [InlineData(true, 3, -0.5f, -0.5f)]
    public void Custom_rows_put_the_first_row_in_front_and_offsets_scale_the_lateral_coordinate(bool offset, int slot, float lateral, float front)
    {
        using var host = new TestHost();
        host.CreateScene();
        var parent = Parent(Vector3.Zero, yaw: 0f);
        // Slots 0 to 2 form the front row, 3 and 4 the one behind. The offset multiplies the
        // lateral coordinate by 1 + 0.5, so -1 becomes -1.5 and the middle slot stays at 0. It
        // acts on its own row, hence slot 3 keeps -0.5.
        var placement = new SquadCharacterPlacement(
            [new PlacementRow { UnitsCount = 3, HasOffset = offset, OffsetX = 0.5f }, new PlacementRow { UnitsCount = 2 }]);
        AssertNear(new Vector3(lateral, 0f, front), SquadSpawner.CalculateCharacterPosition(slot, 5, parent, placement, Unit));
        // Slot 5 is past the last of the five and falls back to the parent's position.
        Assert.Equal(parent.Position, SquadSpawner.CalculateCharacterPosition(5, 5, parent, placement, Unit));
    }

    [Fact]
    public void A_slot_of_the_transforms_mode_without_its_transform_is_the_world_origin()
    {
        using var host = new TestHost();
        host.CreateScene();
        var a = new SceneObject("A").Transform;
        a.Position = new Vector3(1f, 0f, 4f);
        var b = new SceneObject("B").Transform;
        b.Position = new Vector3(-2f, 0f, 1f);
        var placement = new SquadCharacterPlacement([a, null, b]);
        var parent = Parent(new Vector3(9f, 0f, 9f), 0f);
        // An unset entry still counts as a slot.
        Assert.Equal(3, placement.GetTotalUnitsCount());
        Assert.Equal(a.Position, SquadSpawner.CalculateCharacterPosition(0, 3, parent, placement, Unit));
        Assert.Equal(Vector3.Zero, SquadSpawner.CalculateCharacterPosition(1, 3, parent, placement, Unit));
        Assert.Equal(Vector3.Zero, SquadSpawner.CalculateCharacterPosition(7, 3, parent, placement, Unit));
        // The size spans the transforms that are set: x from -2 to 1 and z from 1 to 4. Taking the
        // unset slot as the origin would make the depth 4.
        Assert.Equal(new Vector2(3f, 3f), placement.CalculateFormationSize(3, Unit));
        Assert.Equal(Vector2.Zero, new SquadCharacterPlacement(Array.Empty<Transform?>()).CalculateFormationSize(3, Unit));
    }

    [Theory]
    [InlineData(10, 1f, 1f, 10.5f, 1f)]
    [InlineData(3, 1f, 1f, 3f, 0f)]
    [InlineData(10, 2f, 0.5f, 21f, 0.5f)]
    [InlineData(0, 1f, 1f, 0f, 0f)]
    [InlineData(1, 1f, 1f, 0f, 0f)]
    public void Grid_formation_size_follows_the_characters_present(int count, float gx, float gy, float width, float depth)
    {
        // Size runs between the outermost slots: a full row of 8 has 7 gaps of 1.5, so 10.5, and
        // two rows have one gap of 1. One character or none has no gap, hence zero.
        var size = Grid10().CalculateFormationSize(count, new Vector2(gx, gy));
        Assert.Equal(width, size.X, 4);
        Assert.Equal(depth, size.Y, 4);
    }

    [Fact]
    public void Custom_rows_size_takes_the_widest_row_and_ignores_offsets()
    {
        var placement = new SquadCharacterPlacement(
            [
                new PlacementRow { UnitsCount = 3, HasOffset = true, OffsetX = 5f },
                new PlacementRow { UnitsCount = 2, OverrideSpacing = true, OverrideSpacingWidth = 4f, OverrideSpacingDepth = 9f },
                new PlacementRow { UnitsCount = 1 },
            ],
            spacingWidth: 1f,
            spacingDepth: 2f);
        // The rows are 2, 4 and 0 wide, so the second one decides. Depth is two gaps of the
        // placement's 2; neither the overridden depth of 9 nor the count of 99 enters.
        Assert.Equal(new Vector2(4f, 4f), placement.CalculateFormationSize(99, Unit));
        Assert.Equal(Vector2.Zero, new SquadCharacterPlacement(customRows: null).CalculateFormationSize(3, Unit));
        Assert.Equal(0, new SquadCharacterPlacement(customRows: null).GetTotalUnitsCount());
        Assert.Equal(6, placement.GetTotalUnitsCount());
    }

    [Fact]
    public void Random_offsets_jitter_every_call_within_range_along_each_axis()
    {
        using var host = new TestHost();
        host.CreateScene();
        var parent = Parent(new Vector3(4f, 0f, -2f), yaw: 30f);
        var jittered = new SquadCharacterPlacement(10, 8, 1.5f, 1f, randomOffsets: true, randomOffsetRange: 0.15f);
        var plain = SquadSpawner.CalculateCharacterPosition(4, 10, parent, Grid10(), Unit);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 50; i++)
        {
            var p = SquadSpawner.CalculateCharacterPosition(4, 10, parent, jittered, Unit);
            // The range bounds each axis apart, so the difference is projected on both; its length
            // alone could reach about 0.21.
            var d = p - plain;
            Assert.InRange(Vector3.Dot(d, parent.Right), -0.15f - 1e-5f, 0.15f + 1e-5f);
            Assert.InRange(Vector3.Dot(d, parent.Forward), -0.15f - 1e-5f, 0.15f + 1e-5f);
            Assert.Equal(0f, d.Y, 4);
            seen.Add(p);
        }

        // A few repeats are tolerated, but an offset fixed once per slot would leave a single
        // position here.
        Assert.True(seen.Count > 45);
    }

    [Theory]
    [InlineData(100f, 0f, 30f)]
    [InlineData(100f, 50f, 40f)]
    [InlineData(100f, 100f, 50f)]
    [InlineData(100f, 400f, 50f)]
    [InlineData(0f, 0f, 30f)]
    [InlineData(0f, 400f, 30f)]
    public void LerpAngle_moves_from_the_near_range_to_the_far_one(float maxDeviation, float distance, float expected)
    {
        var aiming = new AimingAngleConfig(new Vector2(10f, 50f), new Vector2(20f, 80f), maxDeviation);
        // Input 0.5 is 30 in the near range and 50 in the far one, so distance 50 of 100 gives 40.
        // Beyond the maximum the angle stays at 50, and a maximum of 0 keeps to the near range.
        Assert.Equal(expected, aiming.LerpAngle(0.5f, distance), 4);
    }

    [Theory]
    [InlineData(-2f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(1f, 50f)]
    [InlineData(3f, 50f)]
    public void LerpAngle_clamps_its_input(float input, float expected) =>
        Assert.Equal(expected, new AimingAngleConfig(new Vector2(10f, 50f), new Vector2(20f, 80f), 100f).LerpAngle(input, 0f), 4);

    [Fact]
    public void Gizmos_are_a_sphere_and_a_line_up_at_each_slot_for_the_count()
    {
        using var host = new TestHost();
        host.CreateScene();
        var parent = Parent(Vector3.Zero, 0f);
        var marks = new List<SquadGizmo>();
        Grid10().DrawGizmos(parent, 3, Color.White, Unit, marks);
        // Two marks for each of the 3 characters, not for the 10 slots.
        Assert.Equal(6, marks.Count);
        Assert.Equal(3, marks.Count(m => m.IsSphere && m.Radius == 0.3f));
        var line = marks[1];
        Assert.Equal(marks[0].Start + new Vector3(0f, 0.5f, 0f), line.End);
        // Three characters are centred as a single row: (0 - 1) × 1.5 = -1.5, with no depth.
        AssertNear(new Vector3(-1.5f, 0f, 0f), marks[0].Start);
        marks.Clear();
        Grid10().DrawGizmos(null, 3, Color.White, Unit, marks);
        Assert.Empty(marks);
    }

    private static Transform Parent(Vector3 position, float yaw)
    {
        var parent = new SceneObject("Spawn").Transform;
        parent.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        return parent;
    }

    /// <summary>
    /// Rotating by the parent leaves small rounding errors, so positions are compared by distance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
