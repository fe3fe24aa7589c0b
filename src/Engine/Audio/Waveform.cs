namespace Fenrook.Engine;

/// <summary>The shapes <see cref="AudioSynth"/> can draw a tone with.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
