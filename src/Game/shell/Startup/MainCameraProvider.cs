using Fenrook.Engine;

namespace Fenrook.RootScope;

/// <summary>The bootstrap scene's main camera, for the battle cameras.</summary>
public sealed class MainCameraProvider(Camera camera)
{
    private readonly Camera _camera = camera ?? throw new ArgumentNullException(nameof(camera));

    public Camera Camera => _camera;
}
