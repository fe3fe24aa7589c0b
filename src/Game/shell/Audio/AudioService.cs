using System.Numerics;

namespace Fenrook.Audio;

/// <summary>Stand-in for pooled sound playback until the audio lands: it counts what would play.</summary>
public sealed class AudioService
{
    public int PlayedCount { get; private set; }

    public AudioData? LastPlayed { get; private set; }

    public void PlaySound(AudioData data, Vector3 position)
    {
        PlayedCount++;
        LastPlayed = data;
    }
}
