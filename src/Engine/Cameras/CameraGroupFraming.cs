namespace Fenrook.Engine;

/// <summary>
/// Places its virtual camera so that a target group fills the view: it keeps the camera's
/// direction and backs off along it until the group's sphere fits the narrower of the two
/// fields of view, times <see cref="Padding"/>. An empty group holds the last pose.
/// </summary>
public sealed class CameraGroupFraming : Component
{
    public TargetGroup? Group { get; set; }

    /// <summary>Room around the group: 1 touches the edges of the view, more leaves a margin.</summary>
    public float Padding { get; set; } = 1.15f;

    /// <summary>Seconds to cover nearly all (99 %) of a change of the framing; 0 follows rigidly.</summary>
    public float Damping { get; set; }

    /// <summary>The closest the camera comes to the group's centre.</summary>
    public float MinimumDistance { get; set; } = 2f;
}
