using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Audio;

/// <summary>One sound as authored: a clip, its volume and the range its pitch is drawn from.</summary>
public sealed class AudioData
{
    private readonly AudioClip? _audioClip;
    private readonly float _volume = 1f;
    private readonly Vector2 _pitchMinMax = Vector2.One;

    public AudioData()
    {
    }

    public AudioData(AudioClip? audioClip, float volume = 1f, Vector2? pitchMinMax = null)
    {
        _audioClip = audioClip;
        _volume = volume;
        _pitchMinMax = pitchMinMax ?? Vector2.One;
    }

    public AudioClip? AudioClip => _audioClip;

    public float Volume => _volume;

    /// <summary>(min, max); each play draws its pitch uniformly from between them.</summary>
    public Vector2 PitchMinMax => _pitchMinMax;
}
