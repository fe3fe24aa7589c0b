/*
 * Lends pooled audio sources to sounds and takes them back. A one-shot runs Acquire, sets up the
 * source, awaits the wrapper's playback and calls Release; music keeps its wrapper until
 * StopMusic. IsBusy marks a wrapper as lent: Acquire sets it and Release clears it, so outside
 * callers of Acquire must call Release themselves. Volume, pitch and blend stay on a source after
 * Release, so whoever changes the blend or the looping has to put it back.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Logging;

namespace Fenrook.Audio;

/// <summary>
/// Plays every sound of the game from one pool of sources kept across scene loads: positioned
/// one-shots, plain 2D one-shots and one looping music track. The pool starts with 30 sources and
/// grows by one whenever all are busy.
/// </summary>
public sealed class AudioService
{
    public const int InitialPoolSize = 30;
    public const string PoolName = "Audio Pool";

    private readonly AudioConfig _audioConfig;
    private readonly IFenrookLogger _logger;
    /// <summary>
    /// Grows in Acquire and shrinks only when Release finds a source that is no longer alive.
    /// </summary>
    private readonly List<AudioSourceWrapper> _wrappers = new(InitialPoolSize);
    private readonly Transform _poolRoot;
    private AudioSourceWrapper? _musicWrapper;

    public AudioService(AudioConfig audioConfig, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _audioConfig = audioConfig ?? throw new ArgumentNullException(nameof(audioConfig));
        _logger = loggerFactory.Create<AudioService>();
        // The pool is a scene object, so an engine must be running before the service is built.
        var engine = GameEngine.Current ?? throw new InvalidOperationException("No engine is running.");
        var pool = new SceneObject(PoolName);
        engine.Scenes.KeepAcrossLoads(pool);
        _poolRoot = pool.Transform;
        for (int i = 0; i < InitialPoolSize; i++)
        {
            var wrapper = new AudioSourceWrapper(NewSource());
            wrapper.AudioSource.SpatialBlend = _audioConfig.DefaultSpatialBlend;
            _wrappers.Add(wrapper);
        }
    }

    public GenericAudioLibrary GenericAudioLibrary => _audioConfig.GenericAudioLibrary;

    /// <summary>The pool in creation order.</summary>
    public IReadOnlyList<AudioSourceWrapper> Wrappers => _wrappers;

    public Transform PoolRoot => _poolRoot;

    public AudioSourceWrapper? MusicWrapper => _musicWrapper;

    /// <summary>
    /// A null data does not throw here: the exception ends up in the task that is handed to Forget.
    /// </summary>
    public void PlaySound(AudioData data, Vector3 position) => PlaySoundAsync(data, position, CancellationToken.None).Forget();

    public async ValueTask PlaySoundAsync(AudioData data, Vector3 position, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(data);
        // A missing clip or zero volume returns before Acquire, so a silent sound takes no source
        // from the pool.
        if (data.AudioClip is not { } clip || data.Volume == 0f)
        {
            return;
        }

        var wrapper = Acquire();
        // Has to follow Acquire, which resets the local pose of a reused source and would
        // overwrite the position.
        wrapper.AudioSource.Transform.Position = position;
        Prepare(wrapper, data);
        await wrapper.PlaySoundAsync(clip, cancellationToken);
        Release(wrapper);
    }

    public void PlaySound(AudioData data, Transform transform) => PlaySoundAsync(data, transform, CancellationToken.None).Forget();

    public async ValueTask PlaySoundAsync(AudioData data, Transform transform, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(transform);
        if (data.AudioClip is not { } clip || data.Volume == 0f)
        {
            return;
        }

        var wrapper = Acquire();
        // The source is now a child of the target and can be destroyed with it during playback;
        // Release handles that case.
        wrapper.AudioSource.Transform.SetParent(transform, worldPositionStays: true);
        Prepare(wrapper, data);
        await wrapper.PlaySoundAsync(clip, cancellationToken);
        Release(wrapper);
    }

    public void PlaySoundNonSpatial(AudioData data) => PlaySoundNonSpatialAsync(data, CancellationToken.None).Forget();

    public async ValueTask PlaySoundNonSpatialAsync(AudioData data, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.AudioClip is not { } clip)
        {
            _logger.LogWarning("Attempting to play null audio clip");
            return;
        }

        if (data.Volume == 0f)
        {
            return;
        }

        var wrapper = Acquire();
        // The other one-shots do not set the blend and rely on the default, hence the restore
        // after playback. That restore checks IsAlive because the source may be gone once the
        // await returns.
        wrapper.AudioSource.SpatialBlend = 0f;
        Prepare(wrapper, data);
        await wrapper.PlaySoundAsync(clip, cancellationToken);
        if (wrapper.AudioSource.IsAlive())
        {
            wrapper.AudioSource.SpatialBlend = _audioConfig.DefaultSpatialBlend;
        }

        Release(wrapper);
    }

    public void PlayMusic(AudioData? data)
    {
        if (data?.AudioClip is not { } clip)
        {
            _logger.LogWarning("Attempting to play null music clip");
            return;
        }

        // Comes after the clip check, so a call without a clip leaves the current track playing,
        // and before Acquire, so the old track's source can be reused.
        StopMusic();
        var wrapper = Acquire();
        _musicWrapper = wrapper;
        var source = wrapper.AudioSource;
        source.Clip = clip;
        source.Loop = true;
        source.Volume = data.Volume;
        source.Pitch = DrawPitch(data);
        source.SpatialBlend = 0f;
        source.Play();
    }

    public void StopMusic()
    {
        if (_musicWrapper is not { } wrapper)
        {
            return;
        }

        var source = wrapper.AudioSource;
        if (source.IsAlive())
        {
            // Prepare sets only volume and pitch, so a loop flag or 2D blend left here would carry
            // over into the next one-shot on this source.
            source.Clip = null;
            source.Loop = false;
            source.Volume = 1f;
            source.Pitch = 1f;
            source.SpatialBlend = _audioConfig.DefaultSpatialBlend;
        }

        Release(wrapper);
        _musicWrapper = null;
    }

    /// <summary>
    /// Takes the first idle wrapper in creation order. With all 30 busy, the next call makes a
    /// 31st, which stays in the pool for reuse.
    /// </summary>
    public AudioSourceWrapper Acquire()
    {
        foreach (var wrapper in _wrappers)
        {
            if (!wrapper.IsBusy)
            {
                var t = wrapper.AudioSource.Transform;
                t.LocalPosition = Vector3.Zero;
                t.LocalRotation = Quaternion.Identity;
                t.LocalScale = Vector3.One;
                wrapper.IsBusy = true;
                return wrapper;
            }
        }

        var grown = new AudioSourceWrapper(NewSource()) { IsBusy = true };
        grown.AudioSource.SpatialBlend = _audioConfig.DefaultSpatialBlend;
        _wrappers.Add(grown);
        return grown;
    }

    /// <summary>
    /// Places the source exactly on the transform. The pose is reset again after parenting because
    /// a newly grown source leaves Acquire with the pose it was made with.
    /// </summary>
    public AudioSourceWrapper Acquire(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var wrapper = Acquire();
        var t = wrapper.AudioSource.Transform;
        t.SetParent(transform, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        return wrapper;
    }

    public void Release(AudioSourceWrapper wrapper)
    {
        ArgumentNullException.ThrowIfNull(wrapper);
        // Tested before the source is touched. A dead one is dropped from the pool, and Acquire
        // makes a replacement only when no idle wrapper is left.
        if (!wrapper.AudioSource.IsAlive())
        {
            _logger.LogWarning("Detected null Audio Source on wrapped release! Consider to rework to constraints instead parenting");
            _wrappers.Remove(wrapper);
            return;
        }

        wrapper.IsBusy = false;
        wrapper.AudioSource.Stop();
        // Keeps the world pose, so the local pose under the pool root may be anything; Acquire
        // resets it on the next use.
        wrapper.AudioSource.Transform.SetParent(_poolRoot, worldPositionStays: true);
    }

    /// <summary>
    /// The default range (1, 1) leaves the pitch at 1, while (0.9, 1.1) varies it by up to a tenth
    /// either way.
    /// </summary>
    private static float DrawPitch(AudioData data) => GameRandom.Range(data.PitchMinMax.X, data.PitchMinMax.Y);

    private static void Prepare(AudioSourceWrapper wrapper, AudioData data)
    {
        wrapper.AudioSource.Volume = data.Volume;
        wrapper.AudioSource.Pitch = DrawPitch(data);
    }

    /// <summary>
    /// A template without an AudioSource fails at the first source made, so the constructor throws
    /// rather than a later play.
    /// </summary>
    private AudioSource NewSource()
    {
        var made = EngineObject.Instantiate(_audioConfig.AudioSourcePrefab, _poolRoot);
        return made.GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"The audio source template '{_audioConfig.AudioSourcePrefab.Name}' has no AudioSource.");
    }
}
