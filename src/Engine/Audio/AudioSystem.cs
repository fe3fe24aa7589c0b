/*
 * Tracks what an engine has playing and turns it into sound. A source's own clip keeps its
 * position on the AudioSource, while one-shots live in a packed array here, with a matching count
 * on each source. Sources and listeners add themselves when enabled and remove themselves when
 * disabled. Time then moves by one of two paths: Run calls Advance at the end of a frame, or an
 * output calls Mix, which renders and advances in one pass. An output that calls Mix must set
 * IsDrivenByOutput, or both paths would move the same positions.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The sound of one engine: the enabled sources, the listener and the one-shots playing. Play
/// positions advance by the frame's unscaled time at the end of every frame, unless an output
/// (a sound device) mixes the sources and so advances them itself. Mixing allocates nothing.
/// </summary>
public sealed class AudioSystem : IFrameHook
{
    private readonly GameEngine _engine;
    private readonly List<AudioSource> _sources = new(64);
    private readonly List<AudioListener> _listeners = new(2);
    /// <summary>
    /// Slots below _oneShotCount are live and the rest are default. Their order means nothing,
    /// since a removal moves the last voice into the gap.
    /// </summary>
    private AudioVoice[] _oneShots = new AudioVoice[64];
    private int _oneShotCount;

    private AudioSystem(GameEngine engine)
    {
        _engine = engine;
        engine.Loop.Add(FramePhase.EndOfFrame, FrameOrder.Default, this);
    }

    public static AudioSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static e => new AudioSystem(e));
    }

    public static AudioSystem Current =>
        For(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));

    /// <summary>Set by an output that mixes (and so advances) the sources itself; the frame then leaves them alone.</summary>
    public bool IsDrivenByOutput { get; set; }

    /// <summary>The first enabled listener; without one, 3D sounds are heard from the origin facing +z.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Sounds playing now: sources playing their clip plus one-shots.</summary>
    public int PlayingVoiceCount
    {
        get
        {
            // A source playing its clip under two one-shots counts as three.
            int n = _oneShotCount;
            foreach (var s in _sources)
            {
                if (s.IsPlayingClip)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void Run(FramePhase phase)
    {
        if (!IsDrivenByOutput)
        {
            Advance(_engine.Time.UnscaledDeltaTime);
        }
    }

    /// <summary>Moves every playing sound on by the seconds; non-looping sounds that reach their end stop.</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0)
        {
            return;
        }

        foreach (var source in _sources)
        {
            if (!source.IsPlayingClip || source.Clip is not { } clip)
            {
                continue;
            }

            // Positions count samples of the clip, not seconds: 0.5 s of a 22050 Hz clip at pitch
            // -2 moves 22050 samples forward. Pitch 0 holds the position still.
            double position = source.Position + (seconds * clip.Frequency * MathF.Abs(source.Pitch));
            if (position >= clip.SampleCount)
            {
                if (source.Loop && clip.SampleCount > 0)
                {
                    // The remainder keeps the overshoot, so a loop stays in time: 2300 in a
                    // 1000-sample clip becomes 300.
                    position %= clip.SampleCount;
                }
                else
                {
                    source.IsPlayingClip = false;
                    position = 0;
                }
            }

            source.Position = position;
        }

        // Runs backwards because a removal fills slot i with the last voice, which has then
        // already been advanced; going forwards would skip it.
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var voice = ref _oneShots[i];
            voice.Position += seconds * voice.Clip.Frequency * MathF.Abs(voice.Source.Pitch);
            if (voice.Position >= voice.Clip.SampleCount)
            {
                // From here the ref shows whichever voice was moved into the slot, so it must not
                // be used after this call.
                RemoveOneShotAt(i);
            }
        }
    }

    /// <summary>
    /// Mixes every playing sound into interleaved stereo frames at the rate (the buffer is
    /// overwritten), clamped to [-1, 1], and advances the sounds by the buffer's length.
    /// </summary>
    public void Mix(Span<float> stereo, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        // Voices add to what is in the buffer, so it must start silent.
        stereo.Clear();
        var (listenerPosition, listenerRight) = ListenerPose();
        foreach (var source in _sources)
        {
            if (!source.IsPlayingClip || source.Clip is not { } clip)
            {
                continue;
            }

            // Gains are worked out once per call, so a change of volume or place is heard from the
            // next buffer on.
            var (left, right) = GainsOf(source, 1f, listenerPosition, listenerRight);
            double position = source.Position;
            bool ended = MixVoice(clip.Data, clip.Frequency, source.Pitch, source.Loop, left, right, ref position, stereo, sampleRate);
            source.Position = ended ? 0 : position;
            source.IsPlayingClip = !ended;
        }

        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var voice = ref _oneShots[i];
            var (left, right) = GainsOf(voice.Source, voice.VolumeScale, listenerPosition, listenerRight);
            if (MixVoice(voice.Clip.Data, voice.Clip.Frequency, voice.Source.Pitch, false, left, right, ref voice.Position, stereo, sampleRate))
            {
                RemoveOneShotAt(i);
            }
        }

        // Clamped only after all voices are summed: 0.8 and 0.7 together give 1.5, which is cut to
        // 1.
        for (int i = 0; i < stereo.Length; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }
    }

    internal void AddSource(AudioSource source)
    {
        // A source listed twice would be advanced and mixed twice.
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void RemoveSource(AudioSource source) => _sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (_oneShotCount == _oneShots.Length)
        {
            Array.Resize(ref _oneShots, _oneShots.Length * 2);
        }

        // A negative scale becomes silence; one above 1 is kept and can make the one-shot louder
        // than its source.
        _oneShots[_oneShotCount++] = new AudioVoice { Source = source, Clip = clip, Position = 0, VolumeScale = MathF.Max(0f, volumeScale) };
        source.OneShotCount++;
    }

    internal void StopOneShots(AudioSource source)
    {
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_oneShots[i].Source, source))
            {
                RemoveOneShotAt(i);
            }
        }
    }

    /// <summary>Adds one voice into the buffer; true when a non-looping voice reached its end.</summary>
    private static bool MixVoice(float[] data, int frequency, float pitch, bool loop, float left, float right,
        ref double position, Span<float> stereo, int sampleRate)
    {
        int count = data.Length;
        if (count == 0)
        {
            return !loop;
        }

        // Clip samples per output frame: a 22050 Hz clip at pitch 1 into 44100 Hz output steps by
        // 0.5.
        double step = (double)frequency * MathF.Abs(pitch) / sampleRate;
        int frames = stereo.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            if (position >= count)
            {
                if (!loop)
                {
                    return true;
                }

                position %= count;
            }

            int index = (int)position;
            float fraction = (float)(position - index);
            // After the last sample a loop blends towards its first, while a single play holds the
            // last value, so the index stays in range.
            int next = index + 1 < count ? index + 1 : (loop ? 0 : index);
            // Linear interpolation: at position 10.25, between samples 0.2 and 0.6, the result is
            // 0.3.
            float sample = data[index] + ((data[next] - data[index]) * fraction);
            stereo[2 * f] += sample * left;
            stereo[(2 * f) + 1] += sample * right;
            position += step;
        }

        // Also catches a voice that ends exactly with the buffer, so it is dropped now and not at
        // the next mix.
        return !loop && position >= count;
    }

    /// <summary>
    /// The volumes multiply: a source at 0.5 through a group at 0.5 plays at 0.25, and no group
    /// counts as 1.
    /// </summary>
    private (float Left, float Right) GainsOf(AudioSource source, float volumeScale, Vector3 listenerPosition, Vector3 listenerRight) =>
        AudioGains.For(source.Volume * volumeScale * (source.OutputAudioMixerGroup?.Volume ?? 1f), source.SpatialBlend, source.MinDistance, source.MaxDistance,
            source.Transform.Position, listenerPosition, listenerRight);

    private (Vector3 Position, Vector3 Right) ListenerPose()
    {
        var listener = Listener;
        return listener is null ? (Vector3.Zero, Vector3.UnitX) : (listener.Transform.Position, listener.Transform.Right);
    }

    private void RemoveOneShotAt(int index)
    {
        // The source's count must drop first, while the slot still holds the removed voice.
        // Removing slot 0 of A, B, C leaves C, B, and clearing the freed slot lets go of its
        // source and clip.
        _oneShots[index].Source.OneShotCount--;
        _oneShotCount--;
        _oneShots[index] = _oneShots[_oneShotCount];
        _oneShots[_oneShotCount] = default;
    }
}
