namespace Fenrook.Audio;

/// <summary>Stand-in for an authored sound until the audio lands.</summary>
public sealed class AudioData
{
}
