/*
 * Tests playback without a sound device: AudioSource positions, one-shots, the gain formula,
 * mixing into a buffer and synthesised sounds. Time moves in one of two ways, through host.Step
 * with the frames or through AudioSystem.Mix with the samples it produces. Clips of one constant
 * level make the expected output a simple product of the gains. Each test owns a TestHost, and the
 * audio system is looked up from that host's engine.
 */
using System.Numerics;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The sample count is seconds times rate, so 0.5 s at 1000 Hz gives 500 samples, each with the
    /// same value.
    /// </summary>
    private static AudioClip Constant(float seconds, float value = 1f, int rate = 1000)
    {
        var data = new float[(int)(seconds * rate)];
        Array.Fill(data, value);
        return new AudioClip("constant", data, rate);
    }

    private static AudioSource NewSource(TestHost host)
    {
        host.CreateScene();
        return new SceneObject("Speaker").AddComponent<AudioSource>();
    }

    /// <summary>
    /// Sixty frames make a second. In the last row 45 frames are 0.75 s, at pitch 2 that is 1.5 s
    /// of clip, and looping over 1 s leaves 0.5. In the second row 61 frames pass the end, so
    /// playing stops and the time returns to 0. The tolerance of 0.02 s is a little more than one
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 30, 0.5f, true)]
    [InlineData(1f, false, 61, 0f, false)]
    [InlineData(0.5f, false, 60, 0.5f, true)]
    [InlineData(2f, true, 45, 0.5f, true)]
    public void Headless_play_position_advances_with_frame_time_at_the_pitch(float pitch, bool loop, int frames, float expectedTime, bool playing)
    {
        using var host = new TestHost();
        var source = NewSource(host);
        source.Clip = Constant(1f);
        source.Pitch = pitch;
        source.Loop = loop;
        source.Play();

        host.Step(frames);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(expectedTime, source.Time, 0.02f);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_stop_or_disabling_ends_them_all()
    {
        using var host = new TestHost();
        var source = NewSource(host);
        var shot = Constant(0.5f);
        source.PlayOneShot(shot);
        source.PlayOneShot(shot);
        Assert.Equal(2, source.OneShotCount);
        Assert.True(source.IsPlaying);

        // 31 frames are about 0.517 s, just past the 0.5 s of both shots.
        host.Step(31);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(shot);
        source.Clip = Constant(2f);
        source.Play();
        // Stop has to end the one-shot as well as the clip, which the voice count of 0 confirms.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioSystem.For(host.Engine).PlayingVoiceCount);

        source.Play();
        source.PlayOneShot(shot);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Play on a disabled source does not throw: it stays silent and logs a warning with the
        // object's name.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(host.Log.Lines(LogSink.Warning), l => l.Contains("Cannot play audio source 'Speaker'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The level is the minimum distance divided by the distance, held between 1 m and 100 m. For
    /// the half blend, 2D gives 1 on both sides and 3D gives 0 and 0.5, so left is (1 + 0) / 2 =
    /// 0.5 and right is (1 + 0.5) / 2 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 1f, 1f)] // plain 2D: no attenuation, no pan
    [InlineData(1f, 0f, 0.5f, 1f, 1f)] // inside the minimum distance, straight ahead
    [InlineData(1f, 0f, 4f, 0.25f, 0.25f)] // 4 m ahead: 1/4
    [InlineData(1f, 2f, 0f, 0f, 0.5f)] // 2 m to the right: left silent
    [InlineData(1f, -2f, 0f, 0.5f, 0f)] // to the left
    [InlineData(0.5f, 2f, 0f, 0.5f, 0.75f)] // half blend mixes the two
    [InlineData(1f, 0f, 1000f, 0.01f, 0.01f)] // beyond the maximum (100 m here) it gets no quieter
    public void Gains_blend_2D_and_3D(float blend, float x, float z, float left, float right)
    {
        var (l, r) = AudioGains.For(1f, blend, 1f, 100f, new Vector3(x, 0f, z), Vector3.Zero, Vector3.UnitX);
        Assert.Equal(left, l, 0.001f);
        Assert.Equal(right, r, 0.001f);
    }

    [Fact]
    public void Mixing_converts_the_rate_applies_volume_and_the_listener_and_advances_the_sounds()
    {
        using var host = new TestHost();
        var source = NewSource(host);
        var listener = new SceneObject("Ears").AddComponent<AudioListener>();
        listener.Transform.Position = new Vector3(0f, 0f, -2f);
        source.Clip = Constant(1f, 0.8f, rate: 1000);
        source.Volume = 0.5f;
        source.SpatialBlend = 1f;
        source.Play();
        var system = AudioSystem.For(host.Engine);
        // Hands the play position over to Mix. That is why host.Step(10) further down leaves the
        // time at 0.05.
        system.IsDrivenByOutput = true;

        // Two floats per output frame, left then right, so this holds 100 frames, or 0.05 s at
        // 2000 Hz.
        var buffer = new float[2 * 100];
        system.Mix(buffer, 2000);

        // 2 m from the listener: half the level; 100 output frames at twice the clip's rate are 50 clip samples.
        Assert.All(buffer, s => Assert.Equal(0.8f * 0.5f * 0.5f, s, 0.0001f));
        Assert.Equal(0.05f, source.Time, 0.0001f);
        host.Step(10);
        Assert.Equal(0.05f, source.Time, 0.0001f);

        source.Volume = 1f;
        source.SpatialBlend = 0f;
        source.PlayOneShot(Constant(1f, 0.9f));
        system.Mix(buffer, 2000);
        Assert.All(buffer, s => Assert.Equal(1f, s)); // 0.8 + 0.9, clamped

        // A bus scales everything routed through it.
        source.Stop();
        source.OutputAudioMixerGroup = new AudioMixerGroup("Effects") { Volume = 0.25f };
        source.Play();
        system.Mix(buffer, 2000);
        // 0.8 at volume 1 through a bus of 0.25 gives 0.2. The earlier Stop also ended the
        // one-shot, which would otherwise add to this sum.
        Assert.All(buffer, s => Assert.Equal(0.2f, s, 0.0001f));
    }

    [Fact]
    public void A_non_looping_clip_ends_inside_a_mix_and_the_rest_is_silence()
    {
        using var host = new TestHost();
        var source = NewSource(host);
        // Ten samples in all. The mix runs at the same rate, so frame 9 is the last with sound and
        // frame 10 the first silent one; index 2 * n is the left side of frame n.
        source.Clip = Constant(0.01f, 1f, rate: 1000);
        source.Play();
        var buffer = new float[2 * 20];
        AudioSystem.For(host.Engine).Mix(buffer, 1000);
        Assert.Equal(1f, buffer[2 * 9]);
        Assert.Equal(0f, buffer[2 * 10]);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Synthesised_sounds_are_repeatable_and_of_their_length()
    {
        float[] Make()
        {
            var b = AudioSynth.Buffer(0.5f);
            AudioSynth.AddTone(b, AudioSynth.DefaultSampleRate, 0f, 0.3f, 440f, 220f, 0.5f, Waveform.Square, decay: 0.1f);
            AudioSynth.AddNoise(b, AudioSynth.DefaultSampleRate, 0.1f, 0.4f, 0.5f, 0.3f, seed: 7);
            AudioSynth.Normalize(b);
            return b;
        }

        var a = Make();
        // Compares two separate buffers value by value; the noise can match only because both
        // calls pass the same seed.
        Assert.Equal(a, Make());
        Assert.Equal(0.5f, new AudioClip("x", a, AudioSynth.DefaultSampleRate).Length, 0.001f);
        // Normalize scales the buffer so that its largest absolute sample is 0.9, whatever tone
        // and noise add up to.
        Assert.Equal(0.9f, a.Max(MathF.Abs), 0.0001f);
    }
}
