using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// The sound device, fed by the engine's audio mixer through one stereo stream, or silence when
/// the machine has none (it says so once; play positions then advance with frame time).
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Frames per stream buffer: about 23 ms, so a 60 Hz frame refills at most one or two.</summary>
    public const int BufferFrames = 1024;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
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
            if (_open)
            {
                Rl.SetAudioStreamBufferSizeDefault(BufferFrames);
                _stream = Rl.LoadAudioStream(SampleRate, 32, 2);
                Rl.PlayAudioStream(_stream);
            }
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

    /// <summary>Refills the stream's spent buffers from the engine's mixer (once a frame, on the main thread).</summary>
    public void Pump(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!_open)
        {
            return;
        }

        var system = AudioSystem.For(engine);
        system.IsDrivenByOutput = true;
        while (Rl.IsAudioStreamProcessed(_stream))
        {
            system.Mix(_buffer, SampleRate);
            fixed (float* data = _buffer)
            {
                Rl.UpdateAudioStream(_stream, data, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            Rl.UnloadAudioStream(_stream);
            Rl.CloseAudioDevice();
        }
    }
}
