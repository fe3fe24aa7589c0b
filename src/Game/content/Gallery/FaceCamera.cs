using Fenrook.Engine;

namespace Fenrook.Gallery;

/// <summary>Turns its object to look the way the main camera looks, so sprites and texts face the viewer.</summary>
public sealed class FaceCamera : Component
{
    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera)
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }
}
