namespace Fenrook.Engine;

/// <summary>
/// Turns its virtual camera about the world's up axis (pan) and the world's sideways axis (tilt), in
/// degrees. With a follow component the camera orbits its target by these angles.
/// </summary>
public sealed class CameraPanTilt : Component
{
    public float Pan { get; set; }

    public float Tilt { get; set; }
}
