namespace Fenrook.Engine;

/// <summary>
/// Plays clips at its object's position: its own clip (<see cref="Play"/>, optionally looping) and
/// any number of one-shots over it. Disabling the source stops everything it plays. Without a
/// device the play positions still advance with frame time, so what plays can be observed.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private AudioSystem? _system;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(_clip, value))
            {
                // A new clip does not continue the old one's position.
                IsPlayingClip = false;
                Position = 0;
            }

            _clip = value;
        }
    }

    /// <summary>In [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (and so the tone), in [-3, 3]; the sound plays forward at the pitch's size.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    public bool Loop { get; set; }

    /// <summary>The bus the source plays through; none plays straight to the output.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>0 is plain 2D, 1 fully positioned from the listener; in between mixes the two.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Within this distance a 3D sound is heard at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance a 3D sound gets no quieter.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>True while the clip or any one-shot of this source is playing.</summary>
    public bool IsPlaying => IsPlayingClip || OneShotCount > 0;

    /// <summary>Seconds into the source's own clip.</summary>
    public float Time => _clip is null ? 0f : (float)(Position / _clip.Frequency);

    /// <summary>One-shots playing on this source now.</summary>
    public int OneShotCount { get; internal set; }

    internal bool IsPlayingClip { get; set; }

    internal double Position { get; set; }

    /// <summary>Plays the clip from its start (a clip already playing starts over).</summary>
    public void Play()
    {
        if (_clip is null || !CanPlay())
        {
            return;
        }

        Position = 0;
        IsPlayingClip = true;
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay())
        {
            return;
        }

        _system!.StartOneShot(this, clip, volumeScale);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        IsPlayingClip = false;
        Position = 0;
        _system?.StopOneShots(this);
    }

    protected internal override void OnEnable()
    {
        _system = AudioSystem.For(SceneObject.Engine ?? GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));
        _system.AddSource(this);
    }

    protected internal override void OnDisable()
    {
        Stop();
        _system?.RemoveSource(this);
        _system = null;
    }

    private bool CanPlay()
    {
        if (_system is not null)
        {
            return true;
        }

        ConsoleLog.Warning($"Cannot play audio source '{Name}': it is disabled or not in a loaded scene.");
        return false;
    }
}
