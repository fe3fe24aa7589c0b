/*
 * Checks how the stored input mode decides which aiming input, angle bar, tutorial hint and camera
 * list are used, and how camera data is chosen by squad size. AimTestBed can be given a mode to
 * store; InputAB reads it and returns a config, from which the factory builds the matching input.
 * Camera and enemy configs are loaded through the asset catalog, so the expected values also pin
 * the contents of those assets.
 */
using System.Numerics;
using Fenrook.Battle.CharacterAim;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Aim;

public sealed class InputModeTests
{
    /// <summary>
    /// Null leaves the mode unset and behaves like 0. The unknown mode 7 falls back to the regular
    /// input, bar, hint and cameras, yet GetCurrentInputMode still reports 7. Mode 2 changes only
    /// the input and the hint: it shares the horizontal bar and the regular camera list with mode
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(null, typeof(RegularPlayerAimingInput), false, false)]
    [InlineData(0, typeof(RegularPlayerAimingInput), false, false)]
    [InlineData(1, typeof(VerticalPlayerAimingInput), true, false)]
    [InlineData(2, typeof(InversePlayerAimingInput), false, true)]
    [InlineData(7, typeof(RegularPlayerAimingInput), false, false)]
    public void The_stored_mode_picks_the_input_the_bar_the_hint_and_the_camera_list(int? mode, Type inputType, bool verticalBar, bool inverseHint)
    {
        using var bed = new AimTestBed(mode);
        Assert.IsType(inputType, bed.Factory.Create(bed.InputAB.GetCurrentPlayerInputConfig()));
        Assert.Same(verticalBar ? bed.Ui.VerticalBar : bed.Ui.HorizontalBar, bed.InputAB.GetCurrentUIAngleBar());
        Assert.Same(inverseHint ? bed.Ui.Texts.TutorialRootInverse : bed.Ui.Texts.TutorialRoot, bed.Ui.HorizontalBar.ActiveTutorialRoot);
        var camera = AssetCatalog.For(bed.Host.Engine).GetConfig<AimingCameraConfig>("aiming/AimingCameraConfig");
        Assert.Same(verticalBar ? camera.VerticalCameraData[0] : camera.RegularCameraData[0], bed.InputAB.GetCameraData(camera, 1));
        // The regular list is returned here even in vertical mode, unlike GetCameraData just
        // above.
        Assert.Same(camera.RegularCameraData[0], bed.InputAB.GetRegularCameraData(camera, 2));
        Assert.Equal(mode ?? 0, bed.InputAB.GetCurrentInputMode());
    }

    [Fact]
    public void The_mode_is_read_afresh_and_only_valid_modes_are_written()
    {
        using var bed = new AimTestBed();
        // An invalid mode must leave no key behind at all, while the valid one below is saved at
        // once and leaves no unsaved changes.
        bed.InputAB.SetInputMode(5);
        Assert.False(SettingsStore.For(bed.Host.Engine).HasKey(PlayerInputMode.Key));
        bed.InputAB.SetInputMode(1);
        Assert.Same(bed.Ui.VerticalBar, bed.InputAB.GetCurrentUIAngleBar());
        Assert.False(SettingsStore.For(bed.Host.Engine).HasUnsavedChanges);
        // Writes to the store behind InputAB's back; the inverse config can only come out if the
        // mode is not cached.
        SettingsStore.For(bed.Host.Engine).SetInt(PlayerInputMode.Key, 2);
        Assert.IsType<InversePlayerAimingInputConfig>(bed.InputAB.GetCurrentPlayerInputConfig());
    }

    /// <summary>
    /// The rows imply entries starting at 1, 3 and 5 characters. A squad of 4 takes entry 1, since
    /// 3 is not above 4 but 5 is; 12 stays on the last entry; 0 lies below the first and gets null,
    /// written here as -1.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(12, 2)]
    public void Camera_data_is_the_entry_with_the_largest_amount_not_above_the_squad(int squad, int entry)
    {
        using var bed = new AimTestBed();
        var camera = AssetCatalog.For(bed.Host.Engine).GetConfig<AimingCameraConfig>("aiming/AimingCameraConfig");
        var data = bed.InputAB.GetCameraData(camera, squad);
        Assert.Equal(entry < 0 ? null : camera.RegularCameraData[entry], data);
        if (entry == 1)
        {
            Assert.Equal(new Vector3(0f, 4f, -8f), data!.CameraOffset);
            Assert.Equal(5f, data.Pan);
        }
    }

    /// <summary>
    /// When the list starts at two, a squad of one gets null rather than the nearest entry. Callers
    /// must therefore expect null for small squads as well as for a missing config or list.
    /// </summary>
    [Fact]
    public void A_list_from_two_a_missing_config_and_an_empty_list_give_no_camera_data()
    {
        using var bed = new AimTestBed();
        var fromTwo = AssetCatalog.For(bed.Host.Engine).GetConfig<AimingCameraConfig>("aiming/AimingCameraConfigFromTwo");
        Assert.Null(bed.InputAB.GetCameraData(fromTwo, 1));
        Assert.Same(fromTwo.RegularCameraData[0], bed.InputAB.GetCameraData(fromTwo, 2));
        Assert.Null(bed.InputAB.GetCameraData(null, 3));
        Assert.Null(AimingCameraConfig.FindCameraDataForSquadAmount([], 3));
        Assert.Null(AimingCameraConfig.FindCameraDataForSquadAmount(null, 3));
    }

    /// <summary>
    /// The factory goes by the type of the config, and null or a type it does not know yields null
    /// instead of an exception.
    /// </summary>
    [Fact]
    public void The_factory_builds_the_input_of_each_kind_and_none_for_others()
    {
        using var bed = new AimTestBed();
        var enemy = AssetCatalog.For(bed.Host.Engine).GetConfig<EnemyAimingInputConfig>("aiming/EnemyAimingInputConfig");
        Assert.IsType<EnemyAimingInput>(bed.Factory.Create(enemy));
        Assert.IsType<RegularPlayerAimingInput>(bed.Factory.Create(bed.Configs[0]));
        Assert.IsType<VerticalPlayerAimingInput>(bed.Factory.Create(bed.Configs[1]));
        Assert.IsType<InversePlayerAimingInput>(bed.Factory.Create(bed.Configs[2]));
        Assert.Null(bed.Factory.Create(null));
        Assert.Null(bed.Factory.Create(new OtherConfig()));
        // The remaining checks read values from the loaded configs, so a change to those assets
        // fails here.
        var regular = (RegularPlayerAimingInputConfig)bed.Configs[0];
        Assert.Equal(new Vector2(300f, 300f), regular.MaxDeviation);
        Assert.Equal(0.5f, regular.InitialYPercentage);
        Assert.Equal(1.5f, enemy.AimDuration);
        Assert.Equal(EnemyTargetingStrategy.Closest, enemy.TargetingStrategy);
        Assert.Equal(new Vector2(0f, 0.1f), enemy.VerticalDeviationMinMax);
    }

    /// <summary>
    /// Derives straight from the base config, so it matches none of the kinds the factory can
    /// build.
    /// </summary>
    private sealed class OtherConfig : AimingInputConfig
    {
    }
}
