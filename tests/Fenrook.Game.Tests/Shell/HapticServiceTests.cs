/*
 * Checks that HapticService turns haptic types into engine presets and plays them on the engine's
 * haptics backend. The tests cast the host's backend to the desktop one, which records the last
 * preset and the number of plays, so the outcome can be read back. None is dropped quietly, while
 * a value without a preset raises an exception from the mapping before anything is played.
 */
using Fenrook.Engine;
using Fenrook.Haptic;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Shell;

public class HapticServiceTests
{
    [Theory]
    [InlineData(HapticType.Selection, HapticPreset.Selection)]
    [InlineData(HapticType.Success, HapticPreset.Success)]
    [InlineData(HapticType.Warning, HapticPreset.Warning)]
    [InlineData(HapticType.Failure, HapticPreset.Failure)]
    [InlineData(HapticType.LightImpact, HapticPreset.LightImpact)]
    [InlineData(HapticType.MediumImpact, HapticPreset.MediumImpact)]
    [InlineData(HapticType.HeavyImpact, HapticPreset.HeavyImpact)]
    [InlineData(HapticType.RigidImpact, HapticPreset.RigidImpact)]
    [InlineData(HapticType.SoftImpact, HapticPreset.SoftImpact)]
    public void Each_type_plays_the_preset_of_the_same_number(HapticType type, HapticPreset preset)
    {
        using var host = new TestHost();
        var device = (DesktopHapticsBackend)HapticsSystem.For(host.Engine).Backend;
        // Both enums have to keep equal numbers for equal names, so renumbering a member in just
        // one of them fails here.
        Assert.Equal((int)type, (int)preset);
        Assert.Equal(preset, HapticService.GetHapticPreset(type));

        // The service is given no backend and has to find the one of the current engine, so the
        // host must exist before this call.
        new HapticService().Vibrate(type);

        Assert.Equal(preset, device.LastPreset);
        Assert.Equal(1, device.PlayCount);
    }

    [Fact]
    public void None_plays_nothing_and_raises_nothing()
    {
        using var host = new TestHost();
        var device = (DesktopHapticsBackend)HapticsSystem.For(host.Engine).Backend;
        new HapticService().Vibrate(HapticType.None);
        Assert.Null(device.LastPreset);
        Assert.Equal(0, device.PlayCount);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-2)]
    [InlineData(-1)]
    public void Types_without_a_preset_are_out_of_range(int value)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => HapticService.GetHapticPreset((HapticType)value));
        Assert.Equal("hapticType", error.ParamName);
        // The exception carries the rejected value itself, so a log of it shows which number came
        // in.
        Assert.Equal((HapticType)value, error.ActualValue);
    }

    [Fact]
    public void Vibrate_with_nine_raises_and_plays_nothing()
    {
        using var host = new TestHost();
        var device = (DesktopHapticsBackend)HapticsSystem.For(host.Engine).Backend;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new HapticService().Vibrate((HapticType)9));
        // The parameter name is the one GetHapticPreset reports, so Vibrate lets the mapping's
        // exception through unchanged.
        Assert.Equal("hapticType", error.ParamName);
        Assert.Equal(0, device.PlayCount);
    }
}
