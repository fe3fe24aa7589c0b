/*
 * Assembles the battle result screen under a given canvas and returns its view. Build lays out the
 * banner, the badges and the two panels, then attaches an animator and passes the parts to the
 * view through Author. Controller describes each animation state as a set of Channel functions,
 * and Add turns them into a clip by giving them the state's length. Clips reach their targets by
 * object name below the screen, so the names used in Build and the paths used in Add must agree.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.ResultScreen;
using Fenrook.Engine;
using Fenrook.Matchmaking;

namespace Fenrook.Content.Battle;

/// <summary>
/// Builds the result screen: a banner (victory in gold or defeat in slate), the two badges, the
/// progression panel (the character's unlocked picture under its locked picture, which uncovers
/// from the left, a large percentage and the description) and the unlock panel (the picture, the
/// name and the claim button). Timelines: "PlayerWon" and "PlayerLost" 0.6 s (fade in, banner
/// pops from 0.6), "CharacterProgression" 0.5 s (the panel fades in), "CharacterUnlockedStart"
/// 0.6 s (the unlock panel fades in and grows from 0.8), "CharacterUnlockedEnd" 0.4 s,
/// "HideCharacterProgression" 0.4 s and "Hide" 0.5 s (fades out).
/// </summary>
public static class ResultScreenBuilder
{
    public const float ResultStateSeconds = 0.6f;
    public const float ProgressionSeconds = 0.5f;
    public const float UnlockedStartSeconds = 0.6f;
    public const float UnlockedEndSeconds = 0.4f;
    public const float HideProgressionSeconds = 0.4f;
    public const float HideSeconds = 0.5f;
    /// <summary>
    /// Serves as both the object's name and its clip path, which works because the panel is a
    /// direct child of the screen. Nesting it deeper would need a longer path. The same holds for
    /// UnlockedPath.
    /// </summary>
    public const string ProgressionPath = "Progression Panel";
    public const string UnlockedPath = "Unlock Panel";

    private static readonly Color VictoryGold = new(0.98f, 0.76f, 0.20f, 1f);
    private static readonly Color DefeatSlate = new(0.45f, 0.50f, 0.60f, 1f);

    public static UIBattleResultScreenView Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var screen = UiParts.Fill("Result Screen", canvas);
        screen.SceneObject.AddComponent<CanvasGroup>();
        UiParts.Image(UiParts.Fill("Backdrop", screen.Transform), UiParts.Night);

        var banner = UiParts.Centred("Banner", screen.Transform, new Vector2(0f, 360f), new Vector2(900f, 150f));
        // Victory and defeat fill the same banner area, so they overlap; each goes into a separate
        // list for Author below.
        var victory = UiParts.Fill("Victory", banner.Transform);
        UiParts.Image(victory, VictoryGold);
        UiParts.Label(UiParts.Fill("Text", victory.Transform), "Victory!", 96, UiParts.Ink);
        var defeat = UiParts.Fill("Defeat", banner.Transform);
        UiParts.Image(defeat, DefeatSlate);
        UiParts.Label(UiParts.Fill("Text", defeat.Transform), "Defeat", 96, UiParts.Paper);

        // The player's shattered name is discarded here and stays inactive; the enemy's is kept,
        // to be shown with the victory objects.
        var player = Badge("Player Badge", screen.Transform, new Vector2(-660f, -60f), out _);
        player.SetName(MatchmakingScreenBuilder.PlayerName);
        player.SetIcon(SpriteArt.Avatar(0));
        var enemy = Badge("Enemy Badge", screen.Transform, new Vector2(660f, -60f), out var shattered);

        var progression = UiParts.Centred(ProgressionPath, screen.Transform, new Vector2(0f, -60f), new Vector2(640f, 540f));
        // Gives this panel an alpha of its own, so that it can fade while the rest of the screen
        // stays visible. The unlock panel has one for the same reason.
        progression.SceneObject.AddComponent<CanvasGroup>();
        UiParts.Image(progression, UiParts.Paper);
        UiParts.Label(UiParts.Centred("Heading", progression.Transform, new Vector2(0f, 220f), new Vector2(560f, 60f)), "Next fighter", 40, UiParts.Ink);
        var unlockedPicture = UiParts.Image(UiParts.Centred("Unlocked Picture", progression.Transform, new Vector2(0f, 40f), new Vector2(260f, 260f)), Color.White);
        var lockedPicture = UiParts.Image(UiParts.Centred("Locked Picture", progression.Transform, new Vector2(0f, 40f), new Vector2(260f, 260f)), Color.White);
        // The locked picture lies exactly over the unlocked one, made just before it. Anchored on
        // the right, it shrinks away from the left as its fill drops: at a fill of 0.7 it still
        // covers the right 182 of 260 units, and 78 units of the unlocked picture show.
        lockedPicture.FillOrigin = ImageFillOrigin.Right;
        var percentage = UiParts.Label(UiParts.Centred("Percentage", progression.Transform, new Vector2(0f, -140f), new Vector2(400f, 90f)), "0%", 80, UiParts.Ink);
        var description = UiParts.Label(UiParts.Centred("Description", progression.Transform, new Vector2(0f, -225f), new Vector2(560f, 60f)), string.Empty, 30, UiParts.Ink);

        // Made after the progression panel and larger than it, 700 by 640 against 640 by 540, so
        // at full scale it covers that panel completely.
        var unlocked = UiParts.Centred(UnlockedPath, screen.Transform, new Vector2(0f, -20f), new Vector2(700f, 640f));
        unlocked.SceneObject.AddComponent<CanvasGroup>();
        UiParts.Image(unlocked, VictoryGold);
        UiParts.Label(UiParts.Centred("Heading", unlocked.Transform, new Vector2(0f, 260f), new Vector2(640f, 70f)), "New fighter unlocked!", 48, UiParts.Ink);
        var finalPicture = UiParts.Image(UiParts.Centred("Picture", unlocked.Transform, new Vector2(0f, 50f), new Vector2(300f, 300f)), Color.White);
        var name = UiParts.Label(UiParts.Centred("Name", unlocked.Transform, new Vector2(0f, -140f), new Vector2(640f, 80f)), string.Empty, 60, UiParts.Ink);
        var claimRect = UiParts.Centred("Claim Button", unlocked.Transform, new Vector2(0f, -245f), new Vector2(320f, 100f));
        var claimImage = UiParts.Image(claimRect, new Color(0.20f, 0.58f, 0.28f, 1f));
        // Pointer hits reach the button through this image, so it must accept raycasts.
        claimImage.RaycastTarget = true;
        var claim = claimRect.SceneObject.AddComponent<Button>();
        UiParts.Label(UiParts.Fill("Label", claimRect.Transform), "Claim", 52, UiParts.Paper);

        var animator = screen.SceneObject.AddComponent<Animator>();
        animator.Controller = Controller();
        var view = screen.SceneObject.AddComponent<UIBattleResultScreenView>();
        // Several neighbouring arguments share a type, so a swap would still compile: player
        // before enemy, victory objects before defeat objects, and the locked picture before the
        // unlocked one, the reverse of the order they are made in.
        view.Author(
            animator,
            player,
            enemy,
            [victory.SceneObject, shattered],
            [defeat.SceneObject],
            (lockedPicture, unlockedPicture, description, percentage),
            (finalPicture, name, claim));
        return view;
    }

    private static UIBattleResultPlayerBadgeView Badge(string name, Transform parent, Vector2 position, out SceneObject shattered)
    {
        var badge = UiParts.Centred(name, parent, position, new Vector2(340f, 420f));
        UiParts.Image(badge, UiParts.Paper);
        var frame = UiParts.Centred("Frame", badge.Transform, new Vector2(0f, 50f), new Vector2(230f, 230f));
        UiParts.Image(frame, UiParts.Ink, SpriteArt.Badge);
        var icon = UiParts.Image(UiParts.Centred("Icon", frame.Transform, Vector2.Zero, new Vector2(200f, 200f)), Color.White);
        var label = UiParts.Label(UiParts.Centred("Name", badge.Transform, new Vector2(0f, -130f), new Vector2(320f, 70f)), string.Empty, 40, UiParts.Ink);
        // The beaten opponent's name, stamped in red and askew across the portrait, so the name below stays readable.
        var cracked = UiParts.Centred("Shattered Name", badge.Transform, new Vector2(0f, 50f), new Vector2(320f, 70f));
        cracked.Transform.LocalEulerAngles = new Vector3(0f, 0f, 14f);
        var shatteredLabel = UiParts.Label(cracked, string.Empty, 44, new Color(0.80f, 0.16f, 0.12f, 0.85f));
        shattered = cracked.SceneObject;
        // Hidden from the start in both badges; the caller decides through the out parameter
        // whether anything can switch it on.
        shattered.SetActive(false);
        var view = badge.SceneObject.AddComponent<UIBattleResultPlayerBadgeView>();
        view.Author(label, shatteredLabel, icon);
        return view;
    }

    /// <summary>
    /// In the order listed, each state starts from the values the one before it left. The
    /// progression panel, for example, rises to 1 in CharacterProgression, is held at 1 through
    /// both unlock states and falls to 0 in HideCharacterProgression. When changing one row, check
    /// the rows on either side.
    /// </summary>
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Result Screen");
        Add(controller, UIBattleResultScreenView.PlayerWonState, ResultStateSeconds, Rise(), Hold(0f), Hold(0f), Pop());
        // Moves exactly as PlayerWon does; the two outcomes differ in the objects shown and not in
        // the motion.
        Add(controller, UIBattleResultScreenView.PlayerLostState, ResultStateSeconds, Rise(), Hold(0f), Hold(0f), Pop());
        Add(controller, UIBattleResultScreenView.CharacterProgressionState, ProgressionSeconds, Hold(1f), Rise(), Hold(0f), Hold(1f));
        Add(controller, UIBattleResultScreenView.CharacterUnlockedStartState, UnlockedStartSeconds, Hold(1f), Hold(1f), Rise(), Hold(1f), grow: true);
        Add(controller, UIBattleResultScreenView.CharacterUnlockedEndState, UnlockedEndSeconds, Hold(1f), Hold(1f), Fall(), Hold(1f));
        Add(controller, UIBattleResultScreenView.HideCharacterProgressionState, HideProgressionSeconds, Hold(1f), Fall(), Hold(0f), Hold(1f));
        // Holds both panels at 0 from its first frame, so it relies on their having faded out
        // before it plays.
        Add(controller, UIBattleResultScreenView.HideState, HideSeconds, Fall(), Hold(0f), Hold(0f), Hold(1f));
        return controller;
    }

    // Each state writes all four channels, so that none falls back to its first value: the
    // screen's alpha, the progression panel's alpha, the unlock panel's alpha, the banner's scale.
    private static void Add(AnimatorController controller, string state, float seconds, Channel screen, Channel progression, Channel unlocked, Channel banner, bool grow = false)
    {
        // Every channel receives the same length, so its last key falls on the end of the clip.
        // The state's name also names the clip.
        var clip = new AnimationClip(state, seconds)
            .SetFloat<CanvasGroup>(string.Empty, "alpha", screen(seconds))
            .SetFloat<CanvasGroup>(ProgressionPath, "alpha", progression(seconds))
            .SetFloat<CanvasGroup>(UnlockedPath, "alpha", unlocked(seconds))
            .SetLocalScale("Banner", banner(seconds), banner(seconds), null)
            .SetLocalScale(UnlockedPath, Scale(grow, seconds), Scale(grow, seconds), null);
        controller.AddState(state, clip);
    }

    /// <summary>
    /// The unlock panel's scale is written even when it does not grow, as a constant 1, so that the
    /// 0.8 that opens the growing curve cannot show in other states. With 0.6 s, the overshoot to
    /// 1.05 comes at 0.42 s.
    /// </summary>
    private static AnimationCurve Scale(bool grow, float seconds) =>
        grow ? UiParts.Smooth((0f, 0.8f), (seconds * 0.7f, 1.05f), (seconds, 1f)) : AnimationCurve.Constant(0f, seconds, 1f);

    private static Channel Hold(float value) => s => AnimationCurve.Constant(0f, s, value);

    private static Channel Rise() => s => UiParts.Smooth((0f, 0f), (s, 1f));

    private static Channel Fall() => s => UiParts.Smooth((0f, 1f), (s, 0f));

    /// <summary>
    /// Overshoots before it settles: over 0.6 s the scale goes from 0.6 to 1.08 at 0.36 s and then
    /// back to 1.
    /// </summary>
    private static Channel Pop() => s => UiParts.Smooth((0f, 0.6f), (s * 0.6f, 1.08f), (s, 1f));

    /// <summary>
    /// Makes a curve for a clip of the given length. This lets Controller name a motion without
    /// repeating the duration, which Add supplies once for all channels.
    /// </summary>
    private delegate AnimationCurve Channel(float seconds);
}
