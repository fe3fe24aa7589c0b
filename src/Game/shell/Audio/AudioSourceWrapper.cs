using Fenrook.Engine;

namespace Fenrook.Audio;

/// <summary>A pooled source and whether it is handed out.</summary>
public sealed class AudioSourceWrapper(AudioSource audioSource)
{
    // A pitch near zero would hold the source for ever; the wait is bounded at 100 times the clip's length.
    private const float MinimumPitch = 0.01f;

    public AudioSource AudioSource { get; } = audioSource ?? throw new ArgumentNullException(nameof(audioSource));

    public bool IsBusy { get; set; }

    /// <summary>
    /// Plays the clip once and waits, in scaled game time, as long as it sounds at the source's
    /// pitch (length / |pitch|), so a slowed sound is not cut off. A cancellation ends the wait
    /// early without an error.
    /// </summary>
    public async ValueTask PlaySoundAsync(AudioClip clip, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioSource.PlayOneShot(clip);
        float seconds = clip.Length / MathF.Max(MathF.Abs(AudioSource.Pitch), MinimumPitch);
        try
        {
            await FrameTask.Delay(seconds, cancellationToken);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // The caller's release stops the sound.
        }
    }

    public void PlaySound(AudioClip clip) => PlaySoundAsync(clip, CancellationToken.None).Forget();

    public void SetAudioMixerGroup(AudioMixerGroup group) => AudioSource.OutputAudioMixerGroup = group;
}
