/*
 * Sets up the scene the camera tests share: the constructor creates the host and a scene before
 * any object, then adds the main camera. Tests add virtual cameras or bare targets, call Step to
 * advance frames, and read the outcome from Pose, which is the main camera's transform and not a
 * virtual camera's. Disposing the rig disposes the host.
 */
using System.Numerics;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Cameras;

/// <summary>A loaded scene with a main camera carrying a brain and an impulse listener, stepping 0.05 s frames.</summary>
internal sealed class CameraRig : IDisposable
{
    public CameraRig(float frameDelta = 0.05f)
    {
        Host = new TestHost(frameDelta);
        Host.CreateScene();
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = main.AddComponent<Camera>();
        Brain = main.AddComponent<CameraBrain>();
        Listener = main.AddComponent<ImpulseListener>();
    }

    public TestHost Host { get; }

    public Camera Camera { get; }

    public CameraBrain Brain { get; }

    public ImpulseListener Listener { get; }

    public Transform Pose => Camera.Transform;

    public VirtualCamera Add(string name, int priority, Vector3 position, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var v = o.AddComponent<VirtualCamera>();
        // Set once the component exists, so among cameras added with equal priority the last one
        // added is also the last one raised.
        v.Priority = priority;
        return v;
    }

    public Transform Target(string name, Vector3 position)
    {
        var t = new SceneObject(name).Transform;
        t.Position = position;
        return t;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
