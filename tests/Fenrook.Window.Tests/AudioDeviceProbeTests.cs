/*
 * Runs AudioDeviceProbe.MayHaveDevice with made-up environment and path lookups, so the result
 * does not depend on the sound setup of the machine running the tests.
 */
using Fenrook.Engine.Raylib;

namespace Fenrook.Window.Tests;

public class AudioDeviceProbeTests
{
    [LinuxTheory]
    [InlineData(false, null, null, null, false)]
    [InlineData(true, null, null, null, true)]
    [InlineData(false, "tcp:host", null, null, true)]
    [InlineData(false, null, "/run/user/1", "/run/user/1/pulse/native", true)]
    [InlineData(false, null, "/run/user/1", "/run/user/1/pipewire-0", true)]
    [InlineData(false, null, "/run/user/1", null, false)]
    public void A_linux_machine_without_cards_or_a_sound_server_has_no_device(bool devSnd, string? pulseServer, string? runtime, string? socket, bool expected)
    {
        // Only the paths named by the row exist: a runtime folder with a null socket matches
        // nothing, so false is expected.
        bool result = AudioDeviceProbe.MayHaveDevice(
            name => name switch { "PULSE_SERVER" => pulseServer, "XDG_RUNTIME_DIR" => runtime, _ => null },
            path => (devSnd && path == "/dev/snd") || path == socket);

        Assert.Equal(expected, result);
    }
}
