/*
 * Drives CharacterAimService with scripted sources and checks angles, squad rotation, read-outs,
 * shot counting and the tutorial. Bind selects a squad and attaches a source; the test then raises
 * Start, steps a frame so that the late tick reads the source's values, and ends with Complete or
 * Cancel. The values are fractions of the squad's angle range, which by default runs from -25 to
 * 25 degrees horizontally and from 5 to 35 vertically. Tutorial tests must set the level config
 * before binding, because binding already shows the tutorial path.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Aim;

public sealed class CharacterAimServiceTests
{
    [Fact]
    public void Values_outside_the_range_give_the_angles_of_the_clamped_values()
    {
        using var bed = new AimTestBed();
        var squad = bed.AddSquad(Team.Player, Vector3.Zero);
        // These values clamp to 1 and 0, the upper horizontal and the lower vertical limit, hence
        // 25 and 5 degrees.
        var source = Bind(bed, squad, new Vector2(1.7f, -0.4f));
        source.Start();
        bed.Host.Step();
        Assert.Equal((25f, 5f), bed.Service.LastAngles);
        source.Complete();
        Assert.Equal(AimingResult.Completed, bed.Service.GetAimingResult());
        Assert.Equal(AimMath.CalculateAimDirection(25f, 5f), squad.AimDirection);
        Assert.All(squad.Characters, c => Assert.Equal((25f, 5f), c.Angles));
    }

    /// <summary>
    /// Ties go to the even neighbour: 12.5 shows 12 but 13.5 shows 14, and -2.5 shows -2.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(-2.5f, -2)]
    [InlineData(-12f, -12)]
    public void The_read_out_shows_whole_degrees_rounded_half_to_even(float angle, int shown)
    {
        using var bed = new AimTestBed();
        var squad = bed.AddSquad(Team.Player, Vector3.Zero);
        // The source's horizontal value is 0, which maps to the minimum, so the angle under test
        // is shown exactly. The maximum only has to lie above it.
        squad.MinHorizontalAimingAngle = angle;
        squad.MaxHorizontalAimingAngle = angle + 10f;
        var source = Bind(bed, squad, new Vector2(0f, 1f));
        source.Start();
        bed.Host.Step();
        Assert.True(bed.Ui.HorizontalBar.SceneObject.ActiveSelf);
        Assert.Equal($"H: {shown}°", bed.Ui.Texts.Horizontal.Content);
        Assert.Equal("V: 35°", bed.Ui.Texts.Vertical.Content);
        source.Complete();
        // Completing swaps the live bar for the old-angles display, which keeps the last text.
        Assert.False(bed.Ui.HorizontalBar.SceneObject.ActiveSelf);
        Assert.True(bed.Ui.Texts.OldAngles.ActiveSelf);
        Assert.Equal($"H: {shown}°", bed.Ui.Texts.OldHorizontal.Content);
        Assert.Equal("V: 35°", bed.Ui.Texts.OldVertical.Content);
    }

    [Fact]
    public void The_vertical_bar_places_its_marker_between_the_pivots()
    {
        // The vertical input mode is what brings up the bar with the meter and its pivots.
        using var bed = new AimTestBed(PlayerInputMode.Vertical);
        var squad = bed.AddSquad(Team.Player, Vector3.Zero);
        var source = Bind(bed, squad, new Vector2(0.5f, -1f));
        source.Start();
        bed.Host.Step();
        // The value -1 is clamped, so the marker stops at the lower pivot instead of running past
        // it. It takes the pivot's X and Y with a depth of 0.
        Assert.Equal(bed.Ui.Texts.MinPivot.Transform.Position with { Z = 0f }, bed.Ui.Texts.Meter.Transform.Position);
        source.Values = new Vector2(0.5f, 2f);
        bed.Host.Step();
        Assert.Equal(bed.Ui.Texts.MaxPivot.Transform.Position with { Z = 0f }, bed.Ui.Texts.Meter.Transform.Position);
        Assert.Equal("35°", bed.Ui.Texts.MeterText.Content);
        source.Complete();
        Assert.True(bed.Ui.Texts.OldMeter.SceneObject.ActiveSelf);
        Assert.Equal("35°", bed.Ui.Texts.OldMeterText.Content);
    }

    /// <summary>
    /// The horizontal value turns the squad by up to 15 degrees either way around its own yaw: from
    /// 30, a value of 0 gives 15, 0.5 leaves 30 and 1 gives 45.
    /// </summary>
    [Theory]
    [InlineData(0f, -15f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 15f)]
    public void A_player_squad_pans_through_its_range_and_returns_at_every_end(float x, float yaw)
    {
        // Each way of ending gets its own bed, so a rotation left behind by one cannot affect the
        // next.
        foreach (var end in new[] { "complete", "cancel", "disable" })
        {
            using var bed = new AimTestBed();
            var squad = bed.AddSquad(Team.Player, Vector3.Zero, yaw: 30f);
            var source = Bind(bed, squad, new Vector2(x, 0.5f));
            source.Start();
            bed.Host.Step();
            Assert.Equal(Wrap(30f + yaw), Rotations.ToEuler(squad.CenterTransform.Rotation).Y, 3);
            if (end == "complete")
            {
                source.Complete();
            }
            else if (end == "cancel")
            {
                source.Cancel();
            }
            else
            {
                bed.Service.DisableSquadAiming();
            }

            // The pan is only for show while aiming; whichever way the aim ends, the squad must
            // face its starting yaw again.
            Assert.Equal(30f, Rotations.ToEuler(squad.CenterTransform.Rotation).Y, 3);
        }
    }

    [Fact]
    public void The_bot_neither_pans_nor_counts_but_fires_last()
    {
        using var bed = new AimTestBed();
        bed.AddSquad(Team.Player, new Vector3(0f, 0f, 20f));
        var bot = bed.AddSquad(Team.Enemy, Vector3.Zero, yaw: 180f);
        // A horizontal value of 1 would pan a player squad by 15 degrees, so an unchanged yaw of
        // 180 shows that the bot is left out of panning.
        var source = new ScriptedAimingSource { Values = new Vector2(1f, 0.5f) };
        bed.Service.SelectSquad(bot);
        bed.Service.EnableSquadAimingWithoutTrajectory(source);
        source.Start();
        bed.Host.Step();
        Assert.Equal(180f, Rotations.ToEuler(bot.CenterTransform.Rotation).Y, 3);
        Assert.False(bed.Ui.HorizontalBar.SceneObject.ActiveSelf);
        Assert.False(bed.PlayerView.SceneObject.ActiveSelf);
        source.Complete();
        // A bot's shot is remembered as the last one fired but must leave the player's count
        // alone.
        Assert.Same(bot, bed.Service.LastFiringSquad);
        Assert.Equal(0, bed.Service.PlayerShotCount);
    }

    [Fact]
    public void Player_shots_count_completions_only()
    {
        using var bed = new AimTestBed();
        var squad = bed.AddSquad(Team.Player, Vector3.Zero);
        var source = Bind(bed, squad, new Vector2(0.5f, 0.5f));
        source.Start();
        source.Cancel();
        Assert.Equal(AimingResult.Cancelled, bed.Service.GetAimingResult());
        // The cancelled aim stops every character exactly once.
        Assert.All(squad.Characters, c => Assert.Equal(1, c.StopCount));
        source.Start();
        // A second start during a running aim must be ignored: the count of 2 below is one for the
        // cancelled aim and one for this one.
        source.Start();
        Assert.All(squad.Characters, c => Assert.Equal(2, c.StartCount));
        source.Complete();
        Assert.Equal(1, bed.Service.PlayerShotCount);
        Assert.Same(squad, bed.Service.LastFiringSquad);
    }

    [Fact]
    public void Binding_during_an_aim_cancels_it_first()
    {
        using var bed = new AimTestBed();
        var squad = bed.AddSquad(Team.Player, Vector3.Zero, yaw: -40f);
        var first = Bind(bed, squad, new Vector2(1f, 0.5f));
        first.Start();
        bed.Host.Step();
        Assert.True(bed.Service.IsAiming);
        var second = new ScriptedAimingSource();
        // The squad is still selected, so binding alone has to end the running aim. The result
        // then reads None, not Cancelled, because the new binding starts clean.
        bed.Service.EnableSquadAiming(second);
        Assert.False(bed.Service.IsAiming);
        Assert.All(squad.Characters, c => Assert.Equal(1, c.StopCount));
        Assert.Equal(AimingResult.None, bed.Service.GetAimingResult());
        // The identity rotation changes nothing, and a yaw of -40 reads back as 320, so 360 is
        // taken off. The pan of the first aim must not have leaked into the stored rotation.
        Assert.Equal(-40f, Rotations.ToEuler(Rotations.Euler(0f, 0f, 0f) * bed.Service.OriginalCenterRotation).Y - 360f, 3);

        // The first source is unbound: its events change nothing any more.
        first.Complete();
        Assert.Equal(AimingResult.None, bed.Service.GetAimingResult());
    }

    [Fact]
    public void The_tick_without_an_active_squad_logs_and_stops()
    {
        using var bed = new AimTestBed();
        var squad = bed.AddSquad(Team.Player, Vector3.Zero);
        var source = Bind(bed, squad, new Vector2(0.5f, 0.5f));
        source.Start();
        // The aim is still running, so the next tick arrives without a squad and must log instead
        // of throwing.
        bed.Service.ClearActiveSquad();
        bed.Host.Step();
        Assert.Contains(bed.Host.Log.Entries, e => e.Message == "[CharacterAimService] Tick: _activeSquad is null, cannot update trajectory");
        // With the squad back, the tick gets past the first check and stops at the missing
        // character config, which has its own message.
        bed.Service.SelectSquad(squad);
        squad.CharacterConfig = null;
        bed.Host.Step();
        Assert.Contains(bed.Host.Log.Entries, e => e.Message == "[CharacterAimService] UpdateTrajectory: CharacterConfig is NULL");
    }

    [Fact]
    public void The_preview_draws_the_path_the_shot_takes_when_the_squad_does_not_face_forward()
    {
        using var bed = new AimTestBed();
        var squad = bed.AddSquad(Team.Player, new Vector3(3f, 1f, -2f), yaw: 90f);
        bed.AddSquad(Team.Enemy, new Vector3(30f, 0f, 0f));
        var source = Bind(bed, squad, new Vector2(1f, 0.4f));
        source.Start();
        bed.Host.Step();
        // These points were drawn while the squad was panned, whereas the shot below is turned by
        // the rotation after the pan is undone. Equal headings show that the pan is not counted
        // twice.
        var points = bed.Trajectory.PlayerPoints!;
        source.Complete();
        var shot = AimMath.TransformLocalDirectionToWorld(squad.AimDirection, squad.CenterTransform.Rotation);
        var step = points[1] - points[0];
        AssertSameHeading(shot, step);
        // The path has to begin at the squad's centre.
        Assert.Equal(squad.GetCenterPosition(), points[0]);
    }

    [Fact]
    public void The_tutorial_path_is_turned_like_the_snapped_shot()
    {
        using var bed = new AimTestBed();
        bed.Levels.CurrentLevelConfig = LoadTutorial(bed);
        var squad = bed.AddSquad(Team.Player, Vector3.Zero, yaw: 90f);
        // With this range a horizontal value of 1 gives 10 degrees, the tutorial's first target,
        // and the vertical value 1 gives 35 against a target of 30.
        squad.MinHorizontalAimingAngle = -30f;
        squad.MaxHorizontalAimingAngle = 10f;
        var source = Bind(bed, squad, new Vector2(1f, 1f));
        Assert.True(bed.TutorialView.SceneObject.ActiveSelf);
        // The path is read before the aim starts, since binding alone has to produce it.
        var tutorial = bed.Trajectory.TutorialPoints!;
        source.Start();
        bed.Host.Step();
        source.Complete();
        Assert.Equal(AimMath.CalculateAimDirectionGlobal(10f, 30f), squad.AimDirection);
        var shot = AimMath.TransformLocalDirectionToWorld(squad.AimDirection, squad.CenterTransform.Rotation);
        AssertSameHeading(shot, tutorial[1] - tutorial[0]);
    }

    /// <summary>
    /// The aim is 10 and 35 degrees and the target 10 and 30, so the difference is 5, equal to the
    /// threshold. The limit therefore belongs to the accepted side.
    /// </summary>
    [Fact]
    public void A_tutorial_aim_exactly_at_the_threshold_snaps_and_the_read_out_keeps_the_players_angles()
    {
        using var bed = new AimTestBed();
        bed.Levels.CurrentLevelConfig = LoadTutorial(bed);
        var squad = bed.AddSquad(Team.Player, Vector3.Zero);
        squad.MinHorizontalAimingAngle = -30f;
        squad.MaxHorizontalAimingAngle = 10f;
        var source = Bind(bed, squad, new Vector2(1f, 1f));
        Assert.True(bed.Ui.HorizontalBar.SceneObject.ActiveSelf);
        Assert.True(bed.Ui.Texts.TutorialRoot.ActiveSelf);
        source.Start();
        bed.Host.Step();
        source.Complete();
        Assert.Equal(AimingResult.Completed, bed.Service.GetAimingResult());
        // The characters get the snapped 30 degrees while the read-out below keeps the 35 the
        // player aimed.
        Assert.All(squad.Characters, c => Assert.Equal((10f, 30f), c.Angles));
        Assert.Equal("H: 10°", bed.Ui.Texts.OldHorizontal.Content);
        Assert.Equal("V: 35°", bed.Ui.Texts.OldVertical.Content);
        Assert.False(bed.Ui.Texts.TutorialRoot.ActiveSelf);
        Assert.Contains(bed.Host.Log.Entries, e => e.Message.Contains("Tutorial: Snapped to target angle H:10° V:30°", StringComparison.Ordinal));
        Assert.Equal(1, bed.Service.PlayerShotCount);
    }

    [Fact]
    public void A_tutorial_retry_keeps_the_tutorial_then_the_second_angle_then_none()
    {
        using var bed = new AimTestBed();
        bed.Levels.CurrentLevelConfig = LoadTutorial(bed);
        var squad = bed.AddSquad(Team.Player, Vector3.Zero, yaw: 20f);
        // The middle values give 0 and 20 degrees. Against the target of 10 and 30 that is off by
        // 10 on both axes, the root of 200 or 14.1, well over the threshold of 5.
        var source = Bind(bed, squad, new Vector2(0.5f, 0.5f));
        source.Start();
        bed.Host.Step();
        source.Complete();
        Assert.Equal(AimingResult.TutorialRetry, bed.Service.GetAimingResult());
        Assert.Contains(bed.Host.Log.Entries, e => e.Message.Contains("Tutorial: Angle difference 14.1° exceeds threshold 5°. Retry required.", StringComparison.Ordinal));
        // A rejected aim is no shot. If it counted, the retry would be measured against the second
        // tutorial angle.
        Assert.Equal(0, bed.Service.PlayerShotCount);
        // The player's path goes away while the tutorial path stays as a guide for the next try.
        Assert.False(bed.PlayerView.IsVisible);
        Assert.True(bed.TutorialView.IsVisible);
        Assert.False(bed.Ui.HorizontalBar.SceneObject.ActiveSelf);
        Assert.Equal(20f, Rotations.ToEuler(squad.CenterTransform.Rotation).Y, 3);

        // The same binding aims again, now close enough: H 10 at x 0.7, V 30 at y 25/30.
        bed.Service.ResetAimingForTutorialRetry();
        source.Values = new Vector2(0.7f, 25f / 30f);
        source.Start();
        bed.Host.Step();
        source.Complete();
        Assert.Equal(1, bed.Service.PlayerShotCount);

        // The second shot offers the second angle.
        bed.Service.DisableSquadAiming();
        // A value of 0.4 is -5 degrees in the default range and 0.5 is 20, exactly the second
        // target, so no retry comes up.
        source = Bind(bed, squad, new Vector2(0.4f, 0.5f));
        source.Start();
        bed.Host.Step();
        source.Complete();
        // A snapped shot takes its direction from CalculateAimDirectionGlobal, while the free shot
        // at the end is compared with CalculateAimDirection.
        Assert.Equal(AimMath.CalculateAimDirectionGlobal(-5f, 20f), squad.AimDirection);

        // Past the list's end there is no tutorial.
        bed.Service.DisableSquadAiming();
        // Two shots have been counted and the list holds two angles, so this aim is free: the
        // lowest values fire as they are, at -25 and 5 degrees, with no snap and no retry.
        source = Bind(bed, squad, new Vector2(0f, 0f));
        Assert.False(bed.TutorialView.IsVisible);
        source.Start();
        bed.Host.Step();
        source.Complete();
        Assert.Equal(AimingResult.Completed, bed.Service.GetAimingResult());
        Assert.Equal(AimMath.CalculateAimDirection(-25f, 5f), squad.AimDirection);
    }

    /// <summary>
    /// Reads the level from the bed's own engine. The caller assigns it to
    /// Levels.CurrentLevelConfig before binding.
    /// </summary>
    internal static LevelConfig LoadTutorial(AimTestBed bed) =>
        AssetCatalog.For(bed.Host.Engine).GetConfig<LevelConfig>("aiming/TutorialLevel");

    /// <summary>
    /// Selects before enabling, because the binding works on the active squad. The source is
    /// returned without being started, so the test decides when the aim begins and can still change
    /// its values.
    /// </summary>
    internal static ScriptedAimingSource Bind(AimTestBed bed, FakeSquad squad, Vector2 values)
    {
        var source = new ScriptedAimingSource { Values = values };
        bed.Service.SelectSquad(squad);
        bed.Service.EnableSquadAiming(source);
        return source;
    }

    /// <summary>
    /// Drops the height and compares unit vectors, so pitch and length play no part. A purely
    /// vertical input would normalise to NaN and fail the check.
    /// </summary>
    private static void AssertSameHeading(Vector3 expected, Vector3 actual)
    {
        var a = Vector3.Normalize(expected with { Y = 0f });
        var b = Vector3.Normalize(actual with { Y = 0f });
        Assert.True(Vector3.Distance(a, b) < 1e-4f, $"heading {b} differs from the shot's {a}");
    }

    /// <summary>
    /// Brings any angle into the range from 0 up to 360. In C# the remainder keeps the sign, so -40
    /// stays -40 until 360 is added, giving 320; 400 gives 40.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
