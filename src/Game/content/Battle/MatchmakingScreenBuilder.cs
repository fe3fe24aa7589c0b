/*
 * Assembles the opponent search screen under a given canvas and returns its view. Build creates
 * the objects, has Badge make both player cards, attaches the animator with the clips from
 * Controller, and last hands the finished parts to the view through Author. The clips find their
 * targets by object name along a path below the screen, so renaming or moving "Panel", "Enemy
 * Slot" or "Search Ring" means changing the paths in Controller too.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Engine;
using Fenrook.Matchmaking;

namespace Fenrook.Content.Battle;

/// <summary>
/// Builds the opponent search screen: a dark panel with the player's badge on the left, "VS" in
/// the middle and a masked slot on the right through which the enemy's badge slides, a pulsing
/// search ring and the status line. Timelines: "Show" 0.5 s (fade in, panel grows from 0.92),
/// "Searching" 1.2 s looping (the ring pulses), "Hide" 0.4 s (fade out, panel shrinks to 0.96).
/// </summary>
public static class MatchmakingScreenBuilder
{
    public const float ShowSeconds = 0.5f;
    public const float SearchingSeconds = 1.2f;
    public const float HideSeconds = 0.4f;
    public const string PlayerName = "You";

    public static UIMatchmakingScreenView Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = UiParts.Fill("Matchmaking Screen", canvas);
        // The alpha tracks in all three clips drive this group, which fades the screen as a whole.
        screen.SceneObject.AddComponent<CanvasGroup>();
        UiParts.Image(UiParts.Fill("Backdrop", screen.Transform), UiParts.Night);

        var panel = UiParts.Centred("Panel", screen.Transform, new Vector2(0f, 40f), new Vector2(1400f, 640f));
        UiParts.Image(panel, new Color(0.16f, 0.21f, 0.34f, 1f));
        UiParts.Label(UiParts.Centred("Title", panel.Transform, new Vector2(0f, 250f), new Vector2(1200f, 90f)), "Battle", 64, UiParts.Gold);
        UiParts.Label(UiParts.Centred("Versus", panel.Transform, new Vector2(0f, -10f), new Vector2(240f, 160f)), "VS", 120, UiParts.Paper);

        // The player's card is filled in at once, while the enemy's is left with an empty name and
        // no picture for the view to set.
        var playerBadge = Badge("Player Badge", UiParts.Centred("Player Slot", panel.Transform, new Vector2(-420f, -20f), new Vector2(420f, 440f)).Transform);
        playerBadge.SetName(PlayerName);
        playerBadge.SetIcon(SpriteArt.Avatar(0));

        var enemySlot = UiParts.Centred("Enemy Slot", panel.Transform, new Vector2(420f, -20f), new Vector2(420f, 440f));
        enemySlot.SceneObject.AddComponent<RectMask>();
        var enemyBadge = Badge("Enemy Badge", enemySlot.Transform);

        var ring = UiParts.Centred("Search Ring", enemySlot.Transform, new Vector2(0f, 40f), new Vector2(200f, 200f));
        UiParts.Image(ring, new Color(1f, 1f, 1f, 0.35f), SpriteArt.Ring);
        // The ring is made after the enemy badge, so it has to be moved to the front of the
        // sibling list to be drawn behind it.
        ring.Transform.SetAsFirstSibling();

        // A child of the screen and not of the panel, so it fades with the screen but does not
        // scale. The panel ends at 40 - 320 = -280 and this line starts at -325.
        var status = UiParts.Label(UiParts.Centred("Status", screen.Transform, new Vector2(0f, -360f), new Vector2(1200f, 70f)), string.Empty, 44, UiParts.Paper);

        var animator = screen.SceneObject.AddComponent<Animator>();
        animator.Controller = Controller();
        var view = screen.SceneObject.AddComponent<UIMatchmakingScreenView>();
        view.Author(animator, playerBadge, enemyBadge, status);
        return view;
    }

    private static UIMatchmakingPlayerBadgeView Badge(string name, Transform slot)
    {
        var badge = UiParts.Fill(name, slot);
        UiParts.Image(badge, UiParts.Paper);
        var frame = UiParts.Centred("Frame", badge.Transform, new Vector2(0f, 40f), new Vector2(250f, 250f));
        UiParts.Image(frame, UiParts.Ink, SpriteArt.Badge);
        // The 220 icon sits centred on the 250 frame, which leaves 15 units of frame showing on
        // each side.
        var icon = UiParts.Image(UiParts.Centred("Icon", frame.Transform, Vector2.Zero, new Vector2(220f, 220f)), Color.White);
        var label = UiParts.Label(UiParts.Centred("Name", badge.Transform, new Vector2(0f, -150f), new Vector2(400f, 70f)), string.Empty, 44, UiParts.Ink);
        var view = badge.SceneObject.AddComponent<UIMatchmakingPlayerBadgeView>();
        view.Author(label, icon);
        return view;
    }

    /// <summary>
    /// The clips are meant to join without a jump: Show ends with alpha and panel scale at 1,
    /// Searching holds both there, and Hide starts from 1. A change to an end value in one clip
    /// needs the same change in its neighbour. Scale tracks use one curve for x and y and none for
    /// z.
    /// </summary>
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Matchmaking Screen");
        controller.AddState(UIMatchmakingScreenView.ShowState, new AnimationClip("Show", ShowSeconds)
            .SetFloat<CanvasGroup>(string.Empty, "alpha", UiParts.Smooth((0f, 0f), (ShowSeconds, 1f)))
            .SetLocalScale("Panel", Grow(0.92f, 1f, ShowSeconds), Grow(0.92f, 1f, ShowSeconds), null));
        controller.AddState(UIMatchmakingScreenView.SearchingState, new AnimationClip("Searching", SearchingSeconds, isLooping: true)
            .SetFloat<CanvasGroup>(string.Empty, "alpha", AnimationCurve.Constant(0f, SearchingSeconds, 1f))
            .SetLocalScale("Panel", AnimationCurve.Constant(0f, SearchingSeconds, 1f), AnimationCurve.Constant(0f, SearchingSeconds, 1f), null)
            .SetLocalScale("Panel/Enemy Slot/Search Ring", Pulse(), Pulse(), null));
        controller.AddState(UIMatchmakingScreenView.HideState, new AnimationClip("Hide", HideSeconds)
            .SetFloat<CanvasGroup>(string.Empty, "alpha", UiParts.Smooth((0f, 1f), (HideSeconds, 0f)))
            .SetLocalScale("Panel", Grow(1f, 0.96f, HideSeconds), Grow(1f, 0.96f, HideSeconds), null));
        return controller;
    }

    private static AnimationCurve Grow(float from, float to, float seconds) => UiParts.Smooth((0f, from), (seconds, to));

    /// <summary>
    /// Starts and ends at 0.85 so that the loop has no visible seam; the peak of 1.1 falls at 0.6 s
    /// of the 1.2 s clip.
    /// </summary>
    private static AnimationCurve Pulse() => UiParts.Smooth((0f, 0.85f), (SearchingSeconds / 2f, 1.1f), (SearchingSeconds, 0.85f));
}
