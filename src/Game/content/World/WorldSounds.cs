/*
 * Synthesises the game's sound effects in code and offers them by address. The first use of Clips
 * runs Make, which draws each sound into a sample buffer through Synth; later uses read the same
 * dictionary. Register copies the entries into a catalog, while Data wraps a clip directly for
 * props built in code, with no catalog needed.
 */
using Fenrook.Audio;
using Fenrook.Engine;

namespace Fenrook.Content.World;

/// <summary>
/// The characters' and props' sounds, synthesised once and registered with the catalog under
/// "sounds/..." so configs can name them. Soft attacks and short tails keep them easy on the ear.
/// </summary>
public static class WorldSounds
{
    public const string MarksmanShot = "sounds/MarksmanShot";
    public const string PepperShot = "sounds/PepperShot";
    public const string MortarThump = "sounds/MortarThump";
    public const string LanceWhoosh = "sounds/LanceWhoosh";
    public const string HarpoonTwang = "sounds/HarpoonTwang";
    public const string Impact = "sounds/Impact";
    public const string Explosion = "sounds/Explosion";
    public const string Hit = "sounds/Hit";
    public const string PropBreak = "sounds/PropBreak";

    private const int Rate = AudioSynth.DefaultSampleRate;

    /// <summary>
    /// Built as a whole on first access and then kept, so catalogs share the same clip objects.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(Make);

    public static IReadOnlyCollection<string> Addresses => Clips.Value.Keys;

    /// <summary>
    /// Throws KeyNotFoundException for an address that Make does not define.
    /// </summary>
    public static AudioClip Clip(string address) => Clips.Value[address];

    /// <summary>A sound at a soft level with a little pitch spread, for props made in code.</summary>
    public static AudioData Data(string address) => new(Clip(address), 0.7f, new(0.92f, 1.08f));

    /// <summary>Registers every clip with the catalog (once per catalog).</summary>
    public static void Register(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        foreach (var (address, clip) in Clips.Value)
        {
            // An address that already holds a clip is left alone, so a clip registered earlier
            // under the same address wins.
            if (!catalog.TryGetObject<AudioClip>(address, out _))
            {
                catalog.RegisterObject(address, clip);
            }
        }
    }

    /// <summary>
    /// A new sound needs a constant above and an entry here. Each entry gives the buffer's length
    /// in seconds and a callback that layers noise and tones into it, and layers should end within
    /// that length.
    /// </summary>
    private static Dictionary<string, AudioClip> Make() => new(StringComparer.Ordinal)
    {
        [MarksmanShot] = Synth(MarksmanShot, 0.25f, b =>
        {
            AudioSynth.AddNoise(b, Rate, 0f, 0.2f, 0.7f, 0.6f, seed: 31, decay: 0.04f);
            AudioSynth.AddTone(b, Rate, 0f, 0.12f, 320f, 120f, 0.4f, Waveform.Sine, decay: 0.04f);
        }),
        [PepperShot] = Synth(PepperShot, 0.3f, b =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Three short bursts begin at 0, 0.07 and 0.14 s. The last ends at 0.24 s, inside
                // the 0.3 s buffer. A different seed for each keeps them from repeating the same
                // noise.
                AudioSynth.AddNoise(b, Rate, i * 0.07f, 0.1f, 0.5f, 0.7f, seed: (uint)(41 + i), decay: 0.025f);
            }
        }),
        [MortarThump] = Synth(MortarThump, 0.45f, b =>
        {
            AudioSynth.AddTone(b, Rate, 0f, 0.4f, 140f, 55f, 0.8f, Waveform.Sine, attack: 0.01f, decay: 0.12f);
            AudioSynth.AddNoise(b, Rate, 0f, 0.3f, 0.3f, 0.25f, seed: 51, decay: 0.08f);
        }),
        [LanceWhoosh] = Synth(LanceWhoosh, 0.4f, b =>
        {
            // The attack is long beside the other sounds', so the noise swells in instead of
            // starting with a crack.
            AudioSynth.AddNoise(b, Rate, 0f, 0.4f, 0.6f, 0.45f, seed: 61, attack: 0.08f, decay: 0.15f);
            AudioSynth.AddTone(b, Rate, 0f, 0.3f, 500f, 260f, 0.2f, Waveform.Triangle, attack: 0.05f, decay: 0.1f);
        }),
        [HarpoonTwang] = Synth(HarpoonTwang, 0.6f, b =>
        {
            AudioSynth.AddTone(b, Rate, 0f, 0.6f, 196f, 180f, 0.6f, Waveform.Triangle, decay: 0.25f);
            // Starts at twice the first tone's frequency, an octave above it, and is quieter and
            // shorter so the low note rings on alone.
            AudioSynth.AddTone(b, Rate, 0f, 0.4f, 392f, 370f, 0.25f, Waveform.Sine, decay: 0.15f);
        }),
        [Impact] = Synth(Impact, 0.25f, b =>
        {
            AudioSynth.AddNoise(b, Rate, 0f, 0.2f, 0.6f, 0.3f, seed: 71, decay: 0.05f);
            AudioSynth.AddTone(b, Rate, 0f, 0.15f, 180f, 80f, 0.4f, Waveform.Sine, decay: 0.05f);
        }),
        [Explosion] = Synth(Explosion, 1f, b =>
        {
            AudioSynth.AddNoise(b, Rate, 0f, 1f, 0.9f, 0.2f, seed: 81, attack: 0.01f, decay: 0.35f);
            AudioSynth.AddTone(b, Rate, 0f, 0.8f, 90f, 35f, 0.7f, Waveform.Sine, attack: 0.01f, decay: 0.3f);
        }),
        [Hit] = Synth(Hit, 0.2f, b =>
        {
            AudioSynth.AddTone(b, Rate, 0f, 0.18f, 420f, 260f, 0.5f, Waveform.Sine, decay: 0.06f);
            AudioSynth.AddNoise(b, Rate, 0f, 0.08f, 0.25f, 0.5f, seed: 91, decay: 0.03f);
        }),
        [PropBreak] = Synth(PropBreak, 0.5f, b =>
        {
            for (int i = 0; i < 4; i++)
            {
                // Four overlapping bursts, 0.06 s apart and 0.2 s long, suggest pieces falling;
                // the last ends at 0.38 s of the 0.5 s buffer.
                AudioSynth.AddNoise(b, Rate, i * 0.06f, 0.2f, 0.5f, 0.35f, seed: (uint)(101 + i), decay: 0.05f);
            }

            AudioSynth.AddTone(b, Rate, 0f, 0.25f, 240f, 150f, 0.3f, Waveform.Triangle, decay: 0.08f);
        }),
    };

    /// <summary>
    /// Allocates the buffer, lets the callback draw into it and wraps the result as a clip.
    /// </summary>
    private static AudioClip Synth(string address, float seconds, Action<float[]> draw)
    {
        var b = AudioSynth.Buffer(seconds, Rate);
        draw(b);
        // Runs after the layers are mixed, so it levels their sum; doing it earlier would leave
        // later layers out.
        AudioSynth.Normalize(b, 0.7f);
        // Names the clip by what follows the last slash, so "sounds/Hit" becomes "Hit". With no
        // slash, LastIndexOf gives -1 and the whole address is used.
        return new AudioClip(address[(address.LastIndexOf('/') + 1)..], b, Rate);
    }
}
