/*
 * Tests AudioService against a headless host in which each test moves time forward itself. Make
 * builds a fresh host and service; a test then plays, stops or releases sounds, steps the frames
 * and reads the pool through Wrappers. Free sources are taken from the front of the pool, so the
 * tests can name the wrapper a sound landed on by its index. The last test needs no host and
 * checks the sounds that GameSounds makes in code.
 */
using System.Numerics;
using Fenrook.Audio;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Audio;

public sealed class AudioServiceTests
{
    /// <summary>
    /// Makes a clip of zero samples at 1000 samples a second, so 0.5 seconds becomes 500 samples.
    /// Only the length matters to these tests.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Frames last 0.1 seconds, which is the finest step the timing tests can see. The caller owns
    /// the returned host and must dispose it. The music clip is longer than the others and has its
    /// own name so that looping and replacement can be recognised.
    /// </summary>
    private static (TestHost Host, AudioService Service) Make()
    {
        var host = new TestHost(frameDelta: 0.1f);
        host.CreateScene();
        var quiet = new AudioData(Clip(1f));
        var library = new GenericAudioLibrary(new AudioData(Clip(4f, "music")), quiet, quiet, quiet, quiet, quiet);
        return (host, new AudioService(new AudioConfig(AudioSourceTemplate.Create(), library), new PrefixedLoggerFactory()));
    }

    [Fact]
    public void The_pool_is_thirty_sources_kept_across_loads_and_the_thirty_first_sound_adds_one_that_stays()
    {
        var (host, audio) = Make();
        using var _ = host;
        Assert.Equal(30, audio.Wrappers.Count);
        Assert.Same(host.Scenes.KeptScene, audio.PoolRoot.SceneObject.Scene);
        Assert.Equal("Audio Pool", audio.PoolRoot.SceneObject.Name);
        Assert.All(audio.Wrappers, w => Assert.Equal(0.5f, w.AudioSource.SpatialBlend));

        var data = new AudioData(Clip(1f));
        audio.PlaySound(data, Vector3.Zero);
        Assert.True(audio.Wrappers[0].IsBusy);
        // One sound is already playing, so these thirty calls fill the other 29 sources and then
        // ask for one more. The last call has i = 30, which is why the added source is looked for
        // at index 30 and x = 30.
        for (int i = 1; i < 31; i++)
        {
            audio.PlaySound(data, new Vector3(i, 0f, 0f));
        }

        Assert.Equal(31, audio.Wrappers.Count);
        Assert.All(audio.Wrappers, w => Assert.True(w.IsBusy && w.AudioSource.IsPlaying));
        Assert.Equal(new Vector3(30f, 0f, 0f), audio.Wrappers[30].AudioSource.Transform.Position);
        // This outlasts the one-second clips by two frames. All sources must be free afterwards,
        // yet the pool keeps its grown size.
        host.StepSeconds(1.2f);
        Assert.Equal(31, audio.Wrappers.Count);
        Assert.All(audio.Wrappers, w => Assert.False(w.IsBusy || w.AudioSource.IsPlaying));
    }

    [Fact]
    public void Music_loops_in_2D_a_new_track_replaces_it_on_the_first_free_source_and_an_absent_one_changes_nothing()
    {
        var (host, audio) = Make();
        using var _ = host;
        audio.PlayMusic(audio.GenericAudioLibrary.BattleMusic);
        var first = audio.MusicWrapper!;
        Assert.Same(audio.Wrappers[0], first);
        Assert.Equal((true, 0f, "music"), (first.AudioSource.Loop, first.AudioSource.SpatialBlend, first.AudioSource.Clip!.Name));
        // Six seconds is longer than the four-second clip, so a source that still plays must have
        // looped.
        host.StepSeconds(6f);
        Assert.True(first.AudioSource.IsPlaying);

        var other = new AudioData(Clip(2f, "other"), 0.4f);
        audio.PlayMusic(other);
        // The old track has to give up its source before the new one takes the first free one;
        // otherwise the new music would land on another wrapper.
        Assert.Same(first, audio.MusicWrapper);
        Assert.Equal(("other", 0.4f), (first.AudioSource.Clip!.Name, first.AudioSource.Volume));
        // The old track was about two seconds into its second round, so a time near zero shows
        // that the new clip starts from its beginning.
        Assert.True(first.AudioSource.Time < 0.01f);

        audio.PlayMusic(new AudioData(null));
        Assert.Contains("[AudioService] Attempting to play null music clip", host.Log.Lines(LogSink.Warning));
        Assert.Equal("other", first.AudioSource.Clip!.Name);

        audio.StopMusic();
        Assert.Null(audio.MusicWrapper);
        // Stopping must undo everything the music changed: loop off, clip gone, volume from 0.4
        // back to 1 and blend from 0 back to the 0.5 default. A leftover would colour the next
        // sound on this source.
        Assert.Equal((false, false, null, 1f, 0.5f), (first.IsBusy, first.AudioSource.Loop, first.AudioSource.Clip, first.AudioSource.Volume, first.AudioSource.SpatialBlend));
        Assert.False(first.AudioSource.IsPlaying);
    }

    [Fact]
    public void Positional_sounds_keep_the_default_blend_and_plain_ones_play_in_2D_and_give_the_default_back()
    {
        var (host, audio) = Make();
        using var _ = host;
        audio.PlaySoundNonSpatial(new AudioData(Clip(0.5f)));
        audio.PlaySound(new AudioData(Clip(0.5f)), Vector3.One);
        // The plain sound was played first and holds source 0, so the positional one sits on
        // source 1.
        Assert.Equal(0f, audio.Wrappers[0].AudioSource.SpatialBlend);
        Assert.Equal(0.5f, audio.Wrappers[1].AudioSource.SpatialBlend);
        host.StepSeconds(0.7f);
        Assert.False(audio.Wrappers[0].IsBusy);
        Assert.Equal(0.5f, audio.Wrappers[0].AudioSource.SpatialBlend);
    }

    /// <summary>
    /// The expected time is clip length divided by pitch: one second at pitch 0.5 lasts 2 seconds,
    /// and at pitch 2 it lasts 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(2f, 0.5f)]
    [InlineData(1f, 1f)]
    public void A_source_stays_busy_as_long_as_the_sound_lasts_at_its_pitch(float pitch, float seconds)
    {
        var (host, audio) = Make();
        using var _ = host;
        // Both ends of the pitch range are equal, which leaves no room for a random pitch and
        // makes the duration exact.
        audio.PlaySound(new AudioData(Clip(1f), 1f, new Vector2(pitch, pitch)), Vector3.Zero);
        var wrapper = audio.Wrappers[0];

        // Looks 0.2 seconds before the end and again 0.1 after it. For pitch 2 that means busy at
        // 0.3 and free at 0.6.
        host.StepSeconds(seconds - 0.2f);
        Assert.True(wrapper.IsBusy);
        Assert.True(wrapper.AudioSource.IsPlaying);
        host.StepSeconds(0.3f);
        Assert.False(wrapper.IsBusy);
        Assert.False(wrapper.AudioSource.IsPlaying);
    }

    [Fact]
    public void Silent_or_absent_sounds_take_no_source_and_only_the_plain_path_warns()
    {
        var (host, audio) = Make();
        using var _ = host;
        audio.PlaySound(new AudioData(Clip(1f), 0f), Vector3.Zero);
        audio.PlaySound(new AudioData(null), Vector3.Zero);
        audio.PlaySoundNonSpatial(new AudioData(Clip(1f), 0f));
        // Checked before the last call, so it covers zero volume on both paths and a missing clip
        // on the positional path.
        Assert.Empty(host.Log.Lines(LogSink.Warning));
        audio.PlaySoundNonSpatial(new AudioData(null));
        Assert.Equal(["[AudioService] Attempting to play null audio clip"], host.Log.Lines(LogSink.Warning));
        Assert.DoesNotContain(audio.Wrappers, w => w.IsBusy);
    }

    [Fact]
    public async Task A_cancelled_play_stops_its_sound_and_releases_the_source_without_an_error()
    {
        var (host, audio) = Make();
        using var _ = host;
        using var cts = new CancellationTokenSource();
        var play = audio.PlaySoundAsync(new AudioData(Clip(2f)), Vector3.Zero, cts.Token).AsTask();
        // Only 0.3 of the clip's 2 seconds have passed, so the sound cannot have ended by itself.
        host.Step(3);
        cts.Cancel();
        // The extra frame lets the running play notice the cancellation before it is awaited.
        host.Step();
        // Awaiting would rethrow a cancellation exception, so getting past this line proves that
        // the play ends normally.
        await play;
        Assert.False(audio.Wrappers[0].IsBusy);
        Assert.False(audio.Wrappers[0].AudioSource.IsPlaying);
    }

    [Fact]
    public void A_source_destroyed_with_the_object_it_was_attached_to_leaves_the_pool_at_its_release()
    {
        var (host, audio) = Make();
        using var _ = host;
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(3f, 0f, 0f);
        var wrapper = audio.Acquire(holder.Transform);
        Assert.Equal(new Vector3(3f, 0f, 0f), wrapper.AudioSource.Transform.Position);
        // The source hangs under the holder and dies with it. The immediate form makes sure it is
        // already gone when Release looks at it.
        EngineObject.DestroyImmediate(holder);

        audio.Release(wrapper);

        // The dead wrapper is dropped and not replaced, so 30 becomes 29.
        Assert.Equal(29, audio.Wrappers.Count);
        Assert.Contains("[AudioService] Detected null Audio Source on wrapped release! Consider to rework to constraints instead parenting", host.Log.Lines(LogSink.Warning));
    }

    [Fact]
    public void The_game_sounds_are_made_in_code_with_their_lengths()
    {
        var library = GameSounds.Library();
        Assert.Equal(4f, library.BattleMusic.AudioClip!.Length, 0.01f);
        AudioClip[] all = [library.CardRollStopSound.AudioClip!, library.UnitSpawnSound.AudioClip!, library.TerraformingSound.AudioClip!,
            library.VictorySound.AudioClip!, library.DefeatSound.AudioClip!, GameSounds.Shot(), GameSounds.Impact(), GameSounds.Explosion()];
        // The loudest sample of each clip, by absolute value, must reach half of full scale
        // without going over it.
        Assert.All(all, c => Assert.InRange(c.Samples.ToArray().Max(MathF.Abs), 0.5f, 1f));
        // Two separate requests must give the same samples, so any noise in the sound has to be
        // repeatable.
        Assert.Equal(GameSounds.Explosion().Samples.ToArray(), GameSounds.Explosion().Samples.ToArray());
    }
}
