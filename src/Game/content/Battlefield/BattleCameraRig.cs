using System.Numerics;
using Fenrook.Battle.Cameras;
using Fenrook.Engine;

namespace Fenrook.Content.Battlefield;

/// <summary>Builds the battle's six virtual cameras, the projectile follow group and the shake source.</summary>
public static class BattleCameraRig
{
    public const string RootName = "Battle Cameras";
    public const float ShakeDuration = 0.5f;

    /// <summary>Makes the rig under a new root (optionally under a parent) and returns its setup record.</summary>
    public static BattleCameraSetup Build(Transform? parent = null)
    {
        var root = new SceneObject(RootName);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        // Far enough back that both sides' rings (10 m across, 15 m either side of the middle) fit the view.
        var selection = Camera(root, "Player Squad Selection Camera", new Vector3(0f, 17f, -21f), new Vector3(40f, 0f, 0f));
        var playerAiming = Camera(root, "Player Aiming Camera", new Vector3(0f, 4f, -8f), new Vector3(15f, 0f, 0f));
        var follow = playerAiming.SceneObject.AddComponent<CameraFollow>();
        follow.Offset = new Vector3(0f, 3f, -7f);
        follow.Damping = 0.4f;
        playerAiming.SceneObject.AddComponent<CameraPanTilt>();

        var groupObject = new SceneObject("Projectile Follow Group");
        groupObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var group = groupObject.AddComponent<TargetGroup>();
        var projectile = Camera(root, "Projectile Follow Camera", new Vector3(0f, 10f, -14f), new Vector3(30f, 0f, 0f));
        var framing = projectile.SceneObject.AddComponent<CameraGroupFraming>();
        framing.Group = group;
        framing.Damping = 0.5f;

        // The follow turns the camera to the squad's heading, so it looks over the enemy's shoulders as the player's does.
        var enemyAiming = Camera(root, "Enemy Aiming Camera", new Vector3(0f, 4f, 8f), new Vector3(15f, 0f, 0f));
        enemyAiming.SceneObject.AddComponent<CameraFollow>().Offset = new Vector3(0f, 3f, -7f);

        var celebrating = Camera(root, "Celebrating Camera", new Vector3(0f, 3f, -6f), new Vector3(10f, 0f, 0f));
        var celebratingFollow = celebrating.SceneObject.AddComponent<CameraFollow>();
        celebratingFollow.Offset = new Vector3(0f, 2f, -5f);
        var celebratingPanTilt = celebrating.SceneObject.AddComponent<CameraPanTilt>();

        var flyIn = Camera(root, "Tutorial Fly-In Camera", new Vector3(0f, 6f, -10f), new Vector3(20f, 0f, 0f));
        flyIn.SceneObject.AddComponent<CameraFollow>().Offset = new Vector3(0f, 4f, -8f);

        var shakeObject = new SceneObject("Camera Shake Source");
        shakeObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var impulse = shakeObject.AddComponent<ImpulseSource>();
        impulse.Duration = ShakeDuration;

        // The overview is on screen until a command picks another camera.
        selection.Priority = BattleCameraService.LivePriority;
        return new BattleCameraSetup(selection, playerAiming, projectile, enemyAiming, celebrating, celebratingPanTilt, flyIn, impulse, group);
    }

    /// <summary>A main camera as the battle expects it: a brain that follows the live camera and a shake listener.</summary>
    public static Camera BuildMainCamera(string name = "Main Camera")
    {
        var obj = new SceneObject(name) { Tag = "MainCamera" };
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 0.6f);
        obj.AddComponent<ImpulseListener>();
        return camera;
    }

    private static VirtualCamera Camera(SceneObject root, string name, Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        return obj.AddComponent<VirtualCamera>();
    }
}
