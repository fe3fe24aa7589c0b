namespace Fenrook.Audio;

/// <summary>The common sounds the battle plays; any of them may be empty.</summary>
public sealed class GenericAudioLibrary
{
    public AudioData? TerraformingSound { get; init; }
}
