/*
 * Measures the audio mixer alone, filling one video frame's worth of stereo samples per call.
 * Setup places a listener and a grid of looping sources in a scene and starts them; the benchmark
 * then calls the mixer directly and never steps the engine.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Audio;
using Fenrook.Engine;

namespace Fenrook.Bench.Audio;

/// <summary>
/// One frame of sound at 60 frames a second (735 stereo frames at 44.1 kHz): 30 sources playing
/// the game's clips at mixed pitches, positioned around a listener with the default spatial blend.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmarks
{
    private const int SampleRate = 44100;
    /// <summary>
    /// Two channels of 44100 / 60 = 735 samples, 1470 floats in all, allocated once so that the
    /// buffer does not count as allocation per call.
    /// </summary>
    private readonly float[] _buffer = new float[2 * (SampleRate / 60)];
    private GameEngine _engine = null!;
    private AudioSystem _audio = null!;

    [Params(30)]
    public int Sources { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.SetActiveScene(_engine.Scenes.LoadScene("Bench").Scene);
        var listener = new SceneObject("Listener").AddComponent<AudioListener>();
        listener.Transform.Position = new Vector3(0f, 8f, -15f);
        AudioClip[] clips = [GameSounds.BattleMusic(), GameSounds.Explosion(), GameSounds.Terraforming(), GameSounds.Victory()];
        _audio = AudioSystem.For(_engine);
        _audio.IsDrivenByOutput = true;
        for (int i = 0; i < Sources; i++)
        {
            var source = new SceneObject("Source").AddComponent<AudioSource>();
            // Six to a row, 3 apart across and 2 apart in depth: source 29 sits at (7, 0, 8).
            source.Transform.Position = new Vector3((i % 6) * 3f - 8f, 0f, (i / 6) * 2f);
            source.Clip = clips[i % clips.Length];
            // Looping keeps short clips sounding however many mixes are run, so the load stays the
            // same.
            source.Loop = true;
            // Runs from 0.8 to 1.38 over 30 sources, so nearly all of them need resampling.
            source.Pitch = 0.8f + (0.02f * i);
            source.SpatialBlend = 0.5f;
            source.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public float MixOneFrame()
    {
        _audio.Mix(_buffer, SampleRate);
        // Returns a sample so that the mixed output counts as used.
        return _buffer[0];
    }
}
