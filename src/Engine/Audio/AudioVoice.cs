namespace Fenrook.Engine;

/// <summary>One sound being played: a source's own clip or one of its one-shots. Kept in arrays, never allocated per play.</summary>
internal struct AudioVoice
{
    public AudioSource Source;
    public AudioClip Clip;

    /// <summary>Position in the clip's samples (fractional: pitch and rate conversion step between samples).</summary>
    public double Position;

    public float VolumeScale;
}
