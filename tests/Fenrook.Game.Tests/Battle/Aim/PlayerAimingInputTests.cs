/*
 * Checks how a drag becomes a pair of aiming values, and when an aim starts, completes or cancels.
 * Tests of the values feed touch phases straight to ProcessTouch, so no frames are needed; tests
 * of the events hook the input's Update to a driver component and step the host, so the phases
 * come from simulated mouse, touch or pointer state. Each test that needs a scene builds its own
 * AimTestBed, whose configs 0, 1 and 2 give the regular, vertical and inverse inputs. A phase
 * sequence has to open with Began, because the values are measured from the point of the press.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Aim;

public sealed class PlayerAimingInputTests
{
    /// <summary>
    /// The values depend on the offset from this point. It also lies outside the cancel zones, so a
    /// release here completes the aim.
    /// </summary>
    private static readonly Vector2 Start = new(800f, 500f);

    /// <summary>
    /// A drag of 300 units covers the way from the middle to an end: 150 gives 0.5 + 0.5 * 150 /
    /// 300 = 0.75, and 600 is held at 1. The inverse input subtracts instead, so 150 gives 0.25 and
    /// a full downward drag gives 1.
    /// </summary>
    [Theory]
    [InlineData("Regular", 150f, 150f, 0.75f, 0.75f)]
    [InlineData("Regular", 600f, 600f, 1f, 1f)]
    [InlineData("Regular", 0f, -300f, 0.5f, 0f)]
    [InlineData("Regular", 0f, 0f, 0.5f, 0.5f)]
    [InlineData("Inverse", 150f, 150f, 0.25f, 0.25f)]
    [InlineData("Inverse", 600f, 600f, 0f, 0f)]
    [InlineData("Inverse", 0f, -300f, 0.5f, 1f)]
    public void A_drag_gives_the_values_of_its_table(string kind, float dx, float dy, float x, float y)
    {
        using var bed = new AimTestBed();
        var input = (PlayerDragAimingInput)bed.Factory.Create(kind == "Regular" ? bed.Configs[0] : bed.Configs[2])!;
        input.Init();
        input.ProcessTouch(TouchPhase.Began, Start);
        input.ProcessTouch(TouchPhase.Moved, Start + new Vector2(dx, dy));
        // Exact equality works because the expected values are all exact in binary floating point.
        Assert.Equal(new Vector2(x, y), input.GetCurrentAnglePercentage());
    }

    [Fact]
    public void A_press_on_a_panel_starts_no_aim_and_a_press_beside_it_does()
    {
        using var bed = new AimTestBed();
        var panel = Fenrook.Content.Cards.UiParts.Element("Panel", new SceneObject("Canvas").AddComponent<Canvas>().Transform, Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f), new Vector2(400f, 400f));
        panel.SceneObject.AddComponent<Image>();
        var input = (PlayerDragAimingInput)bed.Factory.Create(bed.Configs[0])!;
        input.Init();
        var driver = new SceneObject("Input Driver").AddComponent<AimDriver>();
        // The input reads the pointer only when Update runs, so a press counts once a frame has
        // been stepped.
        driver.OnUpdate = input.Update;

        // On the panel, on open ground, on the panel again.
        var onPanel = Fenrook.Game.Tests.Battle.Fixtures.ScreenPoints.Centre(panel);
        // The panel is tried again after a real aim, so that state left over from that aim would
        // show up as a wrong start.
        foreach (var (point, aims) in new[] { (onPanel, false), (new Vector2(960f, 500f), true), (onPanel, false) })
        {
            bed.Host.Step();
            bed.Host.PointerDown(point);
            bed.Host.Step();
            // The message carries the point because the three presses share this one assertion.
            Assert.True(aims == input.IsAiming, $"a press at {point}");
            bed.Host.PointerUp(point);
            bed.Host.Step();
            Assert.False(input.IsAiming);
        }
    }

    [Fact]
    public void A_low_initial_value_lets_a_full_downward_drag_leave_the_range()
    {
        // With a start of 0.25 the drag is scaled by the remaining 0.75, so a full downward drag
        // gives 0.25 - 0.75 = -0.5. The value is not stopped at 0, and code that uses it has to
        // expect that. With a start of 0.5 the same drag ends exactly at 0.
        var input = new RegularPlayerAimingInput(new Vector2(300f), 0.25f, null);
        input.ProcessTouch(TouchPhase.Began, Start);
        input.ProcessTouch(TouchPhase.Moved, Start - new Vector2(0f, 300f));
        Assert.Equal(-0.5f, input.GetCurrentAnglePercentage().Y, 5);
        // An initial value above 1 is brought down to 1 when the input is built.
        Assert.Equal(1f, new RegularPlayerAimingInput(Vector2.One, 3f, null).InitialYPercentage);
    }

    /// <summary>
    /// The expected value is where 0 degrees lies between the two angles, (0 - min) / (max - min).
    /// For -25 to 25 that is 25 / 50 = 0.5. For 10 to 40 it is negative and becomes 0, and for -40
    /// to -10 it is 40 / 30 and becomes 1. Equal angles would divide by zero, so the middle is
    /// used.
    /// </summary>
    [Theory]
    [InlineData(-25f, 25f, 0.5f)]
    [InlineData(10f, 40f, 0f)]
    [InlineData(-40f, -10f, 1f)]
    [InlineData(20f, 20f, 0.5f)]
    public void The_vertical_input_fixes_the_horizontal_value_at_straight_ahead(float min, float max, float expected)
    {
        using var bed = new AimTestBed();
        var squad = bed.AddSquad(Team.Player, Vector3.Zero);
        squad.MinHorizontalAimingAngle = min;
        squad.MaxHorizontalAimingAngle = max;
        var input = (VerticalPlayerAimingInput)bed.Factory.Create(bed.Configs[1])!;
        input.SetCurrentSquad(squad);
        // Two of the drags move sideways as well, in opposite directions, to show that X ignores
        // them. No Ended comes between the drags, so each new Began must set a new starting point.
        foreach (var drag in new[] { new Vector2(300f, 150f), new Vector2(-600f, -300f), Vector2.Zero })
        {
            input.ProcessTouch(TouchPhase.Began, Start);
            input.ProcessTouch(TouchPhase.Moved, Start + drag);
            var values = input.GetCurrentAnglePercentage();
            Assert.Equal(expected, values.X);
            // Y still follows the drag: 150 up gives 0.75, 300 down gives 0 and no movement gives
            // 0.5.
            Assert.Equal(Math.Clamp(0.5f + (0.5f * drag.Y / 300f), -0f, 1f), Math.Max(values.Y, 0f), 5);
        }
    }

    [Fact]
    public void The_vertical_input_turns_the_squad_to_its_target_and_restores_its_first_rotation_at_the_end()
    {
        using var bed = new AimTestBed();
        var squad = bed.AddSquad(Team.Player, Vector3.Zero);
        // The enemy is equally far along X and Z, so the yaw towards it is 45 degrees.
        bed.AddSquad(Team.Enemy, new Vector3(10f, 0f, 10f));
        var input = (VerticalPlayerAimingInput)bed.Factory.Create(bed.Configs[1])!;
        input.SetCurrentSquad(squad);
        // The turn happens inside SetCurrentSquad, before any touch arrives.
        Assert.Equal(45f, Rotations.ToEuler(squad.CenterTransform.Rotation).Y, 3);
        input.ProcessTouch(TouchPhase.Began, Start);
        input.ProcessTouch(TouchPhase.Ended, Start);
        // The end of the drag puts back the rotation the squad had before SetCurrentSquad turned
        // it, here 0.
        Assert.Equal(0f, Rotations.ToEuler(squad.CenterTransform.Rotation).Y, 3);
    }

    [Fact]
    public void The_vertical_input_leaves_the_centre_without_a_target_or_with_one_too_close()
    {
        using var bed = new AimTestBed();
        var squad = bed.AddSquad(Team.Player, Vector3.Zero, yaw: 30f);
        var input = (VerticalPlayerAimingInput)bed.Factory.Create(bed.Configs[1])!;
        input.SetCurrentSquad(squad);
        // There is no enemy yet, so there is nothing to turn to and the yaw of 30 stays.
        Assert.Equal(30f, Rotations.ToEuler(squad.CenterTransform.Rotation).Y, 3);
        // This enemy is 5 units up but only about 0.03 away on the ground. The unchanged yaw shows
        // that the height does not count towards the distance needed for a turn.
        bed.AddSquad(Team.Enemy, new Vector3(0.02f, 5f, 0.02f));
        input.SetCurrentSquad(squad);
        Assert.Equal(30f, Rotations.ToEuler(squad.CenterTransform.Rotation).Y, 3);
    }

    [Theory]
    [InlineData(1900f, 930f, true)]
    [InlineData(1700f, 870f, true)]
    [InlineData(1680f, 770f, true)]
    [InlineData(1450f, 870f, true)]
    [InlineData(1300f, 870f, false)]
    [InlineData(800f, 500f, false)]
    public void A_release_over_any_cancel_zone_cancels_once(float x, float y, bool cancels)
    {
        using var bed = new AimTestBed();
        var input = bed.Factory.Create(bed.Configs[0])!;
        // Counters rather than flags, so that an event raised twice in one drag fails the test.
        int completed = 0;
        int cancelled = 0;
        input.AimCompleted += () => completed++;
        input.AimCancelled += () => cancelled++;
        input.Init();
        bed.Driver.OnUpdate = input.Update;
        bed.Drag(Start, new Vector2(x, y));
        // A release raises exactly one of the two events, never both.
        Assert.Equal(cancels ? 1 : 0, cancelled);
        Assert.Equal(cancels ? 0 : 1, completed);
        // The cancel view is hidden again whichever way the drag ended.
        Assert.False(bed.Ui.CancelView.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_view_without_zones_never_cancels_and_the_view_shows_while_a_drag_lasts()
    {
        using var bed = new AimTestBed();
        var view = new SceneObject("EmptyCancel").AddComponent<UIAimCancelView>();
        Assert.False(view.SceneObject.ActiveSelf);
        // The next line finds the same point inside a zone of the bed's own view, so the false
        // here comes from the missing zones and not from the point.
        Assert.False(view.IsHoveringAtCancel(new Vector2(1900f, 930f)));
        Assert.True(bed.Ui.CancelView.IsHoveringAtCancel(new Vector2(1900f, 930f)));

        var input = bed.Factory.Create(bed.Configs[0])!;
        input.Init();
        bed.Driver.OnUpdate = input.Update;
        bed.Host.PointerDown(Start);
        bed.Host.Step();
        // One frame with the pointer down is enough to show the view; no movement is needed.
        Assert.True(bed.Ui.CancelView.SceneObject.ActiveSelf);
        bed.Host.PointerUp(Start);
        bed.Host.Step();
        Assert.False(bed.Ui.CancelView.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Mouse_phases_across_frames_begin_move_and_end_with_the_release_point()
    {
        using var bed = new AimTestBed();
        var input = (RegularPlayerAimingInput)bed.Factory.Create(bed.Configs[0])!;
        // A single list for the three events keeps their order as well as their number.
        var events = new List<string>();
        input.AimStarted += () => events.Add("started");
        input.AimCompleted += () => events.Add("completed");
        input.AimCancelled += () => events.Add("cancelled");
        input.Init();
        bed.Driver.OnUpdate = input.Update;
        bed.Host.MouseDown(0, Start);
        bed.Host.Step();
        Assert.True(input.IsAiming);
        bed.Host.PointerMove(Start + new Vector2(150f, 0f));
        bed.Host.Step();
        Assert.Equal(0.75f, input.GetCurrentAnglePercentage().X);
        // A frame in which the held mouse does not move must raise no event.
        bed.Host.Step();
        // The mouse jumps and is released in the same frame, so the last offset of (300, 150)
        // arrives only with the release. It has to be applied before the aim ends to give (1,
        // 0.75).
        bed.Host.MouseUp(0, Start + new Vector2(300f, 150f));
        bed.Host.Step();
        Assert.Equal(["started", "completed"], events);
        Assert.Equal(new Vector2(1f, 0.75f), input.GetCurrentAnglePercentage());
        // Further frames with the button up must not complete the aim again.
        bed.Host.Step(3);
        Assert.Equal(["started", "completed"], events);
        // The log prefix is the name of the concrete input class, so renaming that class changes
        // this text.
        Assert.Contains(bed.Host.Log.Entries, e => e.Message == "RegularPlayerAimingInput: Aim started");
        Assert.Contains(bed.Host.Log.Entries, e => e.Message == "RegularPlayerAimingInput: Aim ended");
    }

    [Fact]
    public void Touches_drive_the_drag_and_a_platform_cancel_during_a_drag_cancels()
    {
        using var bed = new AimTestBed();
        var input = (InversePlayerAimingInput)bed.Factory.Create(bed.Configs[2])!;
        var events = new List<string>();
        input.AimCompleted += () => events.Add("completed");
        input.AimCancelled += () => events.Add("cancelled");
        input.Init();
        bed.Driver.OnUpdate = input.Update;
        bed.Host.TouchDown(Start);
        bed.Host.Step();
        // The inverse input raises both values for a drag to the lower left: 0.5 + 0.5 * 150 / 300
        // = 0.75.
        bed.Host.TouchMove(Start - new Vector2(150f, 150f));
        bed.Host.Step();
        Assert.Equal(new Vector2(0.75f, 0.75f), input.GetCurrentAnglePercentage());
        bed.Host.TouchCancel();
        bed.Host.Step();
        // The touch was not over a cancel zone, so the platform's cancel alone leads to the event,
        // and no completion follows it.
        Assert.Equal(["cancelled"], events);

        // A cancel without a drag, and a release without one, raise nothing.
        input.ProcessTouch(TouchPhase.Canceled, Start);
        input.ProcessTouch(TouchPhase.Ended, Start);
        Assert.Equal(["cancelled"], events);
    }
}
