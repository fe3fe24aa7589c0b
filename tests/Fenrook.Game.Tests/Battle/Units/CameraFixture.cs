/*
 * Sets up what the camera tests share and disposes the host with the fixture. The static rig
 * builders take no engine or scene, so the host and the scene are created before them, and the
 * service comes last because it needs both cameras and config.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.RootScope;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Units;

/// <summary>A headless engine with a battle scene, the main camera and the battle camera rig.</summary>
internal sealed class CameraFixture : IDisposable
{
    public CameraFixture(CameraConfig? config = null, float frameDelta = 1f / 60f)
    {
        Host = new TestHost(frameDelta);
        Scene = Host.CreateScene("BattleScene");
        MainCamera = BattleCameraRig.BuildMainCamera();
        Setup = BattleCameraRig.Build();
        // Without a config the tests get a default CameraConfig; the shake test passes its own
        // presets.
        Config = config ?? new CameraConfig();
        Cameras = new BattleCameraService(new MainCameraProvider(MainCamera), Setup, Config, new PrefixedLoggerFactory());
    }

    public TestHost Host { get; }

    public Scene Scene { get; }

    public Camera MainCamera { get; }

    public BattleCameraSetup Setup { get; }

    public CameraConfig Config { get; }

    public BattleCameraService Cameras { get; }

    public void Dispose() => Host.Dispose();
}
