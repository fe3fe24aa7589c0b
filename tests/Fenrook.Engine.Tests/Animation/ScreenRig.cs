/*
 * Builds the scene, clips and controller that animator tests share, and exposes the parts they
 * drive or read. The constructor creates the host and its scene first, then the objects, and
 * attaches the animator last, when the hierarchy and states are complete. Nothing is posed until a
 * test calls Step. Disposing the rig disposes the host.
 */
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Animation;

/// <summary>
/// A screen with an animator driving a panel's canvas-group alpha, an image's fill and a badge's
/// active flag through four states: "Show" (0.5 s, alpha 0 to 1), "Searching" (1 s loop, alpha 1),
/// "Hide" (0.4 s, alpha 1 to 0) and "Off" (0.2 s, alpha 0, badge off).
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    public ScreenRig(float frameDelta = 0.05f)
    {
        Host = new TestHost(frameDelta);
        Host.CreateScene();
        Screen = new SceneObject("Screen");
        // Sits on the same object as the animator, so tests can act in Update and LateUpdate
        // around its pass.
        Probe = Screen.AddComponent<FrameProbe>();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(Screen.Transform, false);
        Group = panel.AddComponent<CanvasGroup>();
        Fill = panel.AddComponent<Image>();
        Badge = new SceneObject("Badge");
        Badge.Transform.SetParent(panel.Transform, false);

        // Paths are relative to the animator's object, so renaming or moving "Panel" or "Badge"
        // means changing them here too.
        var show = new AnimationClip("Show", 0.5f)
            .SetFloat<CanvasGroup>("Panel", AnimationBindings.Alpha, AnimationCurve.Linear(0f, 0f, 0.5f, 1f))
            .SetFloat<Image>("Panel", AnimationBindings.FillAmount, AnimationCurve.Linear(0f, 0f, 0.5f, 0.5f))
            .SetActive("Panel/Badge", AnimationCurve.Constant(0f, 0.5f, 1f));
        var searching = new AnimationClip("Searching", 1f, isLooping: true)
            .SetFloat<CanvasGroup>("Panel", AnimationBindings.Alpha, AnimationCurve.Constant(0f, 1f, 1f))
            .SetFloat<Image>("Panel", AnimationBindings.FillAmount, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        // Drives alpha alone: like "Searching", it has no curve for the badge, and it has none for
        // the fill either.
        var hide = new AnimationClip("Hide", 0.4f)
            .SetFloat<CanvasGroup>("Panel", AnimationBindings.Alpha, AnimationCurve.Linear(0f, 1f, 0.4f, 0f));
        var off = new AnimationClip("Off", 0.2f)
            .SetFloat<CanvasGroup>("Panel", AnimationBindings.Alpha, AnimationCurve.Constant(0f, 0.2f, 0f))
            .SetActive("Panel/Badge", AnimationCurve.Constant(0f, 0.2f, 0f));

        Controller = new AnimatorController("Screen");
        // Added first, which makes "Off" the state that plays before any request.
        Controller.AddState("Off", off);
        Controller.AddState("Show", show);
        Controller.AddState("Searching", searching);
        Controller.AddState("Hide", hide);
        Animator = Screen.AddComponent<Animator>();
        Animator.Controller = Controller;
    }

    public TestHost Host { get; }

    public SceneObject Screen { get; }

    public FrameProbe Probe { get; }

    public CanvasGroup Group { get; }

    public Image Fill { get; }

    public SceneObject Badge { get; }

    public AnimatorController Controller { get; }

    public Animator Animator { get; }

    /// <summary>
    /// At the default frame length, 20 frames make one second.
    /// </summary>
    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
