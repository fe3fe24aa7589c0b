using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fenrook.Engine.Raylib;

/// <summary>The sound device, or silence when the machine has none (it says so once).</summary>
public sealed class RaylibAudio : IDisposable
{
    private bool _open;

    internal RaylibAudio(bool enabled)
    {
        if (!enabled)
        {
            IsSilent = true;
            return;
        }

        if (!AudioDeviceProbe.MayHaveDevice())
        {
            IsSilent = true;
            ConsoleLog.Info("No audio device found; sound is silent.");
            return;
        }

        // Raylib reports the failed device search line by line; one line of ours is enough.
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Rl.InitAudioDevice();
            _open = Rl.IsAudioDeviceReady();
        }
        finally
        {
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        IsSilent = !_open;
        if (IsSilent)
        {
            ConsoleLog.Info("No audio device found; sound is silent.");
        }
    }

    /// <summary>True when nothing will be heard: no device, or audio turned off.</summary>
    public bool IsSilent { get; }

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            Rl.CloseAudioDevice();
        }
    }
}
