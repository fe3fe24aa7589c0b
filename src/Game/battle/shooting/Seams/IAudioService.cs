using System.Numerics;

namespace Fenrook.Audio;

/// <summary>What the shots and the terrain use of the sound playback.</summary>
public interface IAudioService
{
    GenericAudioLibrary GenericAudioLibrary { get; }

    /// <summary>Starts a one-shot of the sound at a world position and returns at once; an empty sound plays nothing.</summary>
    void PlaySound(AudioData? data, Vector3 position);
}
