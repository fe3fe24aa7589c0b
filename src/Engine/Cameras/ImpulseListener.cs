namespace Fenrook.Engine;

/// <summary>Put beside a <see cref="CameraBrain"/>: adds the running impulses, times <see cref="Gain"/>, to the pose the brain gives its camera.</summary>
public sealed class ImpulseListener : Component
{
    public float Gain { get; set; } = 1f;
}
