namespace Fenrook.Engine;

/// <summary>
/// Small helpers that draw PCM into a buffer: tones with a gliding frequency, filtered noise
/// bursts, all with a linear attack and an exponential decay. Enough for a game's effects and a
/// short music loop; the same arguments always give the same samples.
/// </summary>
public static class AudioSynth
{
    /// <summary>The rate the game's sounds are made at.</summary>
    public const int DefaultSampleRate = 22050;

    /// <summary>A silent buffer of the given length.</summary>
    public static float[] Buffer(float seconds, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        return new float[(int)MathF.Ceiling(seconds * sampleRate)];
    }

    /// <summary>
    /// Adds a tone from <paramref name="start"/> seconds on, gliding exponentially from one
    /// frequency to another; <paramref name="decay"/> is the time for the level to fall to 1/e
    /// (0 keeps it level), and the last <paramref name="release"/> seconds fade to zero.
    /// </summary>
    public static void AddTone(Span<float> buffer, int sampleRate, float start, float seconds, float fromHz, float toHz,
        float amplitude, Waveform wave = Waveform.Sine, float attack = 0.005f, float decay = 0f, float release = 0.01f)
    {
        int first = Math.Max(0, (int)(start * sampleRate));
        int count = Math.Min(buffer.Length - first, (int)(seconds * sampleRate));
        double phase = 0;
        double ratio = fromHz > 0 && toHz > 0 ? Math.Log(toHz / fromHz) : 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / sampleRate;
            double hz = ratio == 0 ? fromHz : fromHz * Math.Exp(ratio * i / count);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
            buffer[first + i] += amplitude * Envelope(t, seconds, attack, decay, release) * Shape(wave, phase);
        }
    }

    /// <summary>
    /// Adds a noise burst through a one-pole low-pass filter; <paramref name="brightness"/> in
    /// (0, 1] is the filter's coefficient (1 is white noise, small values rumble).
    /// </summary>
    public static void AddNoise(Span<float> buffer, int sampleRate, float start, float seconds, float amplitude,
        float brightness, uint seed, float attack = 0.002f, float decay = 0f, float release = 0.01f)
    {
        int first = Math.Max(0, (int)(start * sampleRate));
        int count = Math.Min(buffer.Length - first, (int)(seconds * sampleRate));
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        float filtered = 0f;
        float k = Math.Clamp(brightness, 0.0001f, 1f);
        for (int i = 0; i < count; i++)
        {
            // xorshift32: cheap, repeatable white noise.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state / (float)uint.MaxValue * 2f) - 1f;
            filtered += k * (white - filtered);
            float t = (float)i / sampleRate;
            buffer[first + i] += amplitude * Envelope(t, seconds, attack, decay, release) * filtered;
        }
    }

    /// <summary>Scales the buffer so that its loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        float max = 0f;
        foreach (float s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        float scale = peak / max;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= scale;
        }
    }

    private static float Envelope(float t, float length, float attack, float decay, float release)
    {
        float level = attack > 0f && t < attack ? t / attack : 1f;
        if (decay > 0f)
        {
            level *= MathF.Exp(-t / decay);
        }

        float left = length - t;
        if (release > 0f && left < release)
        {
            level *= MathF.Max(0f, left / release);
        }

        return level;
    }

    private static float Shape(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => MathF.Sin((float)(phase * 2.0 * Math.PI)),
        Waveform.Triangle => (float)(phase < 0.5 ? (4.0 * phase) - 1.0 : 3.0 - (4.0 * phase)),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Saw => (float)((2.0 * phase) - 1.0),
        _ => 0f,
    };
}
