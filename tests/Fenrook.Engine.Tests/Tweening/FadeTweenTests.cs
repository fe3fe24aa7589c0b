/*
 * Exercises alpha and colour fades on sprite renderers, images and canvas groups. The theories
 * take a kind by name, and Fadeable.Add turns it into a component with uniform delegates for
 * reading, setting and fading, so one test body serves the three kinds. Each test starts a fade on
 * a TweenHost, steps frames and reads the component back. Linear easing and 0.1 s frames make most
 * expected values a plain fraction of the one-second fade.
 */
namespace Fenrook.Engine.Tests.Tweening;

public class FadeTweenTests
{
    /// <summary>
    /// These strings select the case in Fadeable.Add, where a name that matches no case falls
    /// through to the canvas group.
    /// </summary>
    public static TheoryData<string> Kinds => ["sprite renderer", "image", "canvas group"];

    /// <summary>
    /// The flag chooses what is destroyed: true takes the whole scene object, false only the
    /// component being faded.
    /// </summary>
    public static TheoryData<string, bool> KindsAndWhatDies => new()
    {
        { "sprite renderer", false },
        { "sprite renderer", true },
        { "image", false },
        { "image", true },
        { "canvas group", false },
        { "canvas group", true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_alpha_fade_runs_on_the_component_and_leaves_the_colour(string kind)
    {
        using var h = new TweenHost();
        var fade = Fadeable.Add(kind, h.Object);
        fade.SetColor(new Color(0.2f, 0.4f, 0.6f, 1f));
        int completions = 0;
        var tween = fade.FadeAlpha(0f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        // The fade targets the component itself, not its object or transform, which is why
        // IsTweening and KillTweens can be asked of the component.
        Assert.Same(fade.Component, tween.Target);
        Assert.True(Tweens.IsTweening(fade.Component));
        h.Step(5);
        Assert.Equal(0.5f, fade.Alpha, 1e-4);

        h.Step(5);
        Assert.Equal(0f, fade.Alpha);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);
        // Compared without tolerance: the fade must hand back red, green and blue exactly as they
        // were set.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), fade.Color);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Killing_by_target_stops_the_fade_where_it_is(string kind)
    {
        using var h = new TweenHost();
        var fade = Fadeable.Add(kind, h.Object);
        var tween = fade.FadeAlpha(0f, 1f).SetEase(Ease.Linear);
        h.Step(3);

        Assert.Equal(1, fade.Component.KillTweens());
        float kept = fade.Alpha;
        h.Step(10);

        // Three of ten linear steps from 1 to 0 leave 0.7. The next assertion is exact, so even a
        // tiny write after the kill would fail it.
        Assert.Equal(0.7f, kept, 1e-4);
        Assert.Equal(kept, fade.Alpha);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Theory]
    [MemberData(nameof(KindsAndWhatDies))]
    public void A_fade_of_a_destroyed_component_ends_quietly(string kind, bool destroyObject)
    {
        using var h = new TweenHost();
        var fade = Fadeable.Add(kind, h.Object);
        bool completed = false;
        var tween = fade.FadeAlpha(0f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        var task = tween.AsTask();
        h.Step(3);

        EngineObject.Destroy(destroyObject ? h.Object : fade.Component);
        // Destruction is given one frame to take effect, and the alpha is read only afterwards, so
        // the ten steps that follow must leave it unchanged.
        h.Step(1);
        Assert.True(fade.Component.IsDestroyed);
        float kept = fade.Alpha;
        h.Step(10);

        Assert.Equal(kept, fade.Alpha);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.False(completed);
        // The task ends successfully although the tween never completed, so code awaiting the fade
        // is released rather than faulted or left waiting.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.DoesNotContain(h.Host.Log.Entries, e => e.Sink is LogSink.Error or LogSink.Exception);
    }

    /// <summary>
    /// Both components start out white. Halfway to red the renderer shows (1, 0.5, 0.5, 1), while
    /// the image's target has zero alpha, so its alpha falls to 0.5 along with red and green.
    /// </summary>
    [Fact]
    public void Colour_fades_of_sprite_renderers_and_images()
    {
        using var h = new TweenHost();
        var renderer = h.Object.AddComponent<SpriteRenderer>();
        var image = h.Object.AddComponent<Image>();
        renderer.TweenColor(Color.Red, 1f).SetEase(Ease.Linear);
        image.TweenColor(new Color(0f, 0f, 1f, 0f), 1f).SetEase(Ease.Linear);

        h.Step(5);
        AssertColor(new Color(1f, 0.5f, 0.5f, 1f), renderer.Color);
        AssertColor(new Color(0.5f, 0.5f, 1f, 0.5f), image.Color);

        h.Step(5);
        Assert.Equal(Color.Red, renderer.Color);
        Assert.Equal(new Color(0f, 0f, 1f, 0f), image.Color);
    }

    /// <summary>
    /// A fade that kept the whole colour from its start would undo the change made halfway. Red and
    /// green must keep the new values while alpha goes on from 0.8 to 0.6.
    /// </summary>
    [Fact]
    public void An_alpha_fade_reads_the_other_channels_afresh_each_step()
    {
        using var h = new TweenHost();
        var renderer = h.Object.AddComponent<SpriteRenderer>();
        renderer.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        h.Step(2);

        renderer.Color = renderer.Color with { R = 0f, G = 0.25f };
        h.Step(2);

        AssertColor(new Color(0f, 0.25f, 1f, 0.6f), renderer.Color);
    }

    /// <summary>
    /// OutBack rises above 1 before settling, at about 1.08 for t = 0.7, so a highest reading of
    /// exactly 1 shows the group's alpha being limited. The 25 frames of 0.05 s cover 1.25 s, past
    /// the end of the fade.
    /// </summary>
    [Fact]
    public void A_canvas_group_fade_that_overshoots_stays_within_0_and_1()
    {
        using var h = new TweenHost(0.05f);
        var group = h.Object.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.TweenAlpha(1f, 1f).SetEase(Ease.OutBack);
        float highest = 0f;
        for (int i = 0; i < 25; i++)
        {
            h.Step(1);
            highest = MathF.Max(highest, group.Alpha);
        }

        Assert.Equal(1f, highest);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void The_effective_alpha_of_a_child_follows_a_fade_of_its_parents_group()
    {
        using var h = new TweenHost();
        var parentGroup = h.Object.AddComponent<CanvasGroup>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(h.Transform);
        var childGroup = child.AddComponent<CanvasGroup>();
        childGroup.Alpha = 0.5f;

        parentGroup.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        h.Step(4);

        // Four steps bring the parent to 0.6, and 0.6 * 0.5 = 0.3. The child's own Alpha is not
        // written; only the combined value moves.
        Assert.Equal(0.3f, childGroup.EffectiveAlpha, 1e-4);
        Assert.Equal(0.5f, childGroup.Alpha);
    }

    /// <summary>
    /// Compares by channel because colour equality leaves no room for the rounding of a
    /// half-finished fade.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 1e-4);
        Assert.Equal(expected.G, actual.G, 1e-4);
        Assert.Equal(expected.B, actual.B, 1e-4);
        Assert.Equal(expected.A, actual.A, 1e-4);
    }

    /// <summary>One of the fadeable components behind a common face.</summary>
    private sealed record Fadeable(Component Component, Func<Color> GetColor, Action<Color> SetColor, Func<float, float, Tween> FadeAlpha)
    {
        /// <summary>
        /// Goes through GetColor at each read, so it reflects the component's present state and not
        /// that at creation.
        /// </summary>
        public float Alpha => GetColor().A;

        public Color Color => GetColor();

        public static Fadeable Add(string kind, SceneObject obj)
        {
            switch (kind)
            {
                case "sprite renderer":
                    var renderer = obj.AddComponent<SpriteRenderer>();
                    return new Fadeable(renderer, () => renderer.Color, c => renderer.Color = c, renderer.TweenAlpha);
                case "image":
                    var image = obj.AddComponent<Image>();
                    return new Fadeable(image, () => image.Color, c => image.Color = c, image.TweenAlpha);
                default:
                    // A group has only an alpha: its "colour" here is a fixed tint carrying that alpha.
                    var group = obj.AddComponent<CanvasGroup>();
                    // Both delegates below capture this one variable. Setting a colour replaces
                    // the tint and the group's alpha together; reading joins the stored tint with
                    // the live alpha, so a fade shows up in the alpha alone.
                    var tint = Color.White;
                    return new Fadeable(group, () => tint with { A = group.Alpha }, c => (tint, group.Alpha) = (c, c.A), group.TweenAlpha);
            }
        }
    }
}
