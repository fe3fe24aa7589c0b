namespace Fenrook.Engine;

/// <summary>A named bus that sources can be routed to; its volume scales everything routed through it.</summary>
public sealed class AudioMixerGroup(string name)
{
    private float _volume = 1f;

    public string Name { get; } = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>In [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public override string ToString() => Name;
}
