/*
 * Builds the game's audio clips by mixing tones and noise bursts into float buffers. Each short
 * effect passes a drawing callback to Make, which allocates the buffer, lets the callback add its
 * layers, normalises the mix and wraps it in a clip. BattleMusic follows the same steps itself,
 * because it needs its own normalising level. Library synthesises the music and five of the
 * effects on every call, so a caller should keep the result rather than ask again.
 */
using Fenrook.Engine;

namespace Fenrook.Audio;

/// <summary>
/// The game's sounds, synthesised in code: a four-second battle music loop, the card roll stop,
/// unit spawn, shots, impacts, explosions, terraforming, victory and defeat. Each call makes a new
/// clip; the same call always gives the same samples.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Buffers, layers and clips must all share this one rate; a clip labelled with another would
    /// play at the wrong speed and pitch.
    /// </summary>
    private const int Rate = AudioSynth.DefaultSampleRate;

    // A minor: A2 bass line and an arpeggio two octaves up.
    private static readonly float[] BassLine = [110.00f, 110.00f, 87.31f, 98.00f, 110.00f, 130.81f, 98.00f, 82.41f];
    private static readonly float[] Arpeggio = [440.00f, 523.25f, 659.25f, 523.25f];

    /// <summary>Two bars at 120 beats a minute, made to loop without a seam.</summary>
    public static AudioClip BattleMusic()
    {
        // Seconds per beat. Eight beats give a 4 s buffer, and BassLine needs one entry for each
        // of them.
        const float beat = 0.5f;
        var b = AudioSynth.Buffer(8 * beat, Rate);
        for (int i = 0; i < 8; i++)
        {
            float t = i * beat;
            AudioSynth.AddTone(b, Rate, t, beat, BassLine[i], BassLine[i], 0.35f, Waveform.Triangle, attack: 0.01f, decay: 0.6f, release: 0.05f);
            // Even beats get a tone falling from 140 to 45 Hz, odd beats a short noise burst, so
            // the two alternate.
            if (i % 2 == 0)
            {
                AudioSynth.AddTone(b, Rate, t, 0.25f, 140f, 45f, 0.5f, Waveform.Sine, attack: 0.002f, decay: 0.08f);
            }
            else
            {
                AudioSynth.AddNoise(b, Rate, t, 0.12f, 0.25f, 0.2f, seed: (uint)(i + 1), decay: 0.05f);
            }

            // Two half-beat notes per beat walk the four-note table, so it repeats every two
            // beats: beat 0 takes entries 0 and 1, beat 1 takes 2 and 3. From beat 4 the factor
            // 0.8909 lowers the notes by two semitones, 440 Hz becoming about 392. The last note
            // starts at 3.75 s and ends at 4 s, exactly where the loop restarts.
            for (int k = 0; k < 2; k++)
            {
                float hz = Arpeggio[((i * 2) + k) % Arpeggio.Length] * (i >= 4 ? 0.8909f : 1f);
                AudioSynth.AddTone(b, Rate, t + (k * beat / 2f), beat / 2f, hz, hz, 0.08f, Waveform.Square, attack: 0.005f, decay: 0.12f, release: 0.02f);
            }

            // Off-beat bursts use seeds 100 to 107, apart from the 2, 4, 6 and 8 of the odd beats,
            // so no two bursts share a seed.
            AudioSynth.AddNoise(b, Rate, t + (beat / 2f), 0.05f, 0.08f, 0.9f, seed: (uint)(100 + i), decay: 0.015f);
        }

        AudioSynth.Normalize(b, 0.7f);
        return new AudioClip("BattleMusic", b, Rate);
    }

    /// <summary>
    /// The second tone enters at 0.04 s, just before the first ends at 0.05 s, and finishes with
    /// the buffer at 0.18 s.
    /// </summary>
    public static AudioClip CardRollStop() => Make("CardRollStop", 0.18f, b =>
    {
        AudioSynth.AddTone(b, Rate, 0f, 0.05f, 1800f, 1200f, 0.6f, Waveform.Square, decay: 0.02f);
        AudioSynth.AddTone(b, Rate, 0.04f, 0.14f, 660f, 660f, 0.5f, Waveform.Sine, decay: 0.06f);
    });

    public static AudioClip UnitSpawn() => Make("UnitSpawn", 0.35f, b =>
    {
        AudioSynth.AddTone(b, Rate, 0f, 0.35f, 300f, 900f, 0.5f, Waveform.Triangle, decay: 0.2f);
        AudioSynth.AddNoise(b, Rate, 0f, 0.2f, 0.2f, 0.6f, seed: 11, decay: 0.06f);
    });

    public static AudioClip Shot() => Make("Shot", 0.3f, b =>
    {
        AudioSynth.AddNoise(b, Rate, 0f, 0.3f, 0.8f, 0.5f, seed: 21, decay: 0.05f);
        AudioSynth.AddTone(b, Rate, 0f, 0.15f, 220f, 90f, 0.5f, Waveform.Sine, decay: 0.05f);
    });

    public static AudioClip Impact() => Make("Impact", 0.25f, b =>
    {
        AudioSynth.AddNoise(b, Rate, 0f, 0.25f, 0.7f, 0.15f, seed: 31, decay: 0.06f);
        AudioSynth.AddTone(b, Rate, 0f, 0.2f, 160f, 60f, 0.6f, Waveform.Sine, decay: 0.07f);
    });

    public static AudioClip Explosion() => Make("Explosion", 1.2f, b =>
    {
        AudioSynth.AddNoise(b, Rate, 0f, 1.2f, 1f, 0.06f, seed: 41, decay: 0.35f);
        // Its own seed keeps this short burst from repeating the samples of the long one beneath
        // it.
        AudioSynth.AddNoise(b, Rate, 0f, 0.3f, 0.5f, 0.5f, seed: 43, decay: 0.08f);
        AudioSynth.AddTone(b, Rate, 0f, 0.8f, 90f, 30f, 0.8f, Waveform.Sine, decay: 0.3f);
    });

    public static AudioClip Terraforming() => Make("Terraforming", 0.7f, b =>
    {
        AudioSynth.AddNoise(b, Rate, 0f, 0.7f, 0.8f, 0.04f, seed: 51, attack: 0.03f, decay: 0.3f);
        AudioSynth.AddTone(b, Rate, 0f, 0.6f, 70f, 40f, 0.4f, Waveform.Triangle, decay: 0.25f);
    });

    public static AudioClip Victory() => Make("Victory", 1.6f, b =>
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 0.18 s apart but last 0.2 s, so neighbours overlap slightly. The last
            // starts at 0.54 s and rings for a second, ending at 1.54 s inside the 1.6 s buffer.
            float length = i == notes.Length - 1 ? 1.0f : 0.2f;
            AudioSynth.AddTone(b, Rate, i * 0.18f, length, notes[i], notes[i], 0.4f, Waveform.Square, decay: i == notes.Length - 1 ? 0.5f : 0.15f, release: 0.05f);
            AudioSynth.AddTone(b, Rate, i * 0.18f, length, notes[i] / 2f, notes[i] / 2f, 0.3f, Waveform.Triangle, decay: 0.4f, release: 0.05f);
        }
    });

    public static AudioClip Defeat() => Make("Defeat", 1.6f, b =>
    {
        float[] notes = [392.00f, 369.99f, 349.23f, 293.66f];
        for (int i = 0; i < notes.Length; i++)
        {
            float length = i == notes.Length - 1 ? 1.0f : 0.3f;
            // The first three notes hold their pitch; the last sinks to 0.94 of its own, from
            // 293.66 to about 276 Hz.
            AudioSynth.AddTone(b, Rate, i * 0.3f, length, notes[i], notes[i] * (i == notes.Length - 1 ? 0.94f : 1f), 0.35f, Waveform.Triangle, decay: 0.5f, release: 0.05f);
        }
    });

    /// <summary>The library of the common sounds and the music, at their mixing levels.</summary>
    public static GenericAudioLibrary Library() => new(
        battleMusic: new AudioData(BattleMusic(), 0.5f),
        cardRollStopSound: new AudioData(CardRollStop(), 0.8f, new(0.95f, 1.05f)),
        unitSpawnSound: new AudioData(UnitSpawn(), 0.7f, new(0.9f, 1.1f)),
        terraformingSound: new AudioData(Terraforming(), 0.8f, new(0.9f, 1.1f)),
        victorySound: new AudioData(Victory(), 0.9f),
        defeatSound: new AudioData(Defeat(), 0.9f));

    /// <summary>
    /// The callback must add into the array it is given, since that same array becomes the clip.
    /// Normalising comes after it because the level depends on the finished mix.
    /// </summary>
    private static AudioClip Make(string name, float seconds, Action<float[]> draw)
    {
        var b = AudioSynth.Buffer(seconds, Rate);
        draw(b);
        AudioSynth.Normalize(b);
        return new AudioClip(name, b, Rate);
    }
}
