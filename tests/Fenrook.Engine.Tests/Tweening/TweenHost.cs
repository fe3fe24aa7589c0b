using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Tweening;

/// <summary>A headless engine stepping 0.1 s frames, with a loaded scene and one object to animate.</summary>
internal sealed class TweenHost : IDisposable
{
    public TweenHost(float frameDelta = 0.1f)
    {
        Host = new TestHost(frameDelta);
        Host.CreateScene();
        Object = new SceneObject("Animated");
    }

    public TestHost Host { get; }

    public SceneObject Object { get; }

    public Transform Transform => Object.Transform;

    public TweenManager Manager => TweenManager.For(Host.Engine);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
