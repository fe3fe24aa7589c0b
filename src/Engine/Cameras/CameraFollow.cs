using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Places its virtual camera at an offset from the camera's follow target, measured in the
/// target's heading (its yaw; the world's up stays up) and turned by a <see cref="CameraPanTilt"/>
/// on the same object. Damping eases the camera after the target.
/// </summary>
public sealed class CameraFollow : Component
{
    public Vector3 Offset { get; set; } = new(0f, 2f, -6f);

    /// <summary>Seconds to cover nearly all (99 %) of a jump of the target; 0 follows rigidly.</summary>
    public float Damping { get; set; }
}
