using System.Numerics;

namespace Fenrook.Audio;

/// <summary>One sound: a clip (by name until the audio engine lands), its volume and a pitch range.</summary>
public sealed class AudioData
{
    public string? ClipName { get; init; }

    public float Volume { get; init; } = 1f;

    public Vector2 PitchRange { get; init; } = Vector2.One;
}
