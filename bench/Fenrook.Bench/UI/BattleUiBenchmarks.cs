/*
 * Compares a frame of a populated battle UI with a frame of an engine that has no UI. Setup makes
 * both engines the same way, builds the canvas through Element, and steps each engine a few times
 * before measuring. BattleUiFrame first moves the reel faces and tilts one team bar, then steps
 * the engine, so the step always meets changed transforms. The cost of those changes is part of
 * its figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Engine;

namespace Fenrook.Bench.UI;

/// <summary>
/// One frame of the battle's screen UI, laid out, routed and turned into draw commands: three
/// reels of 8 faces spinning behind masks, the card use meter, two team bars (one shaking) and
/// 30 texts, on a 1280 × 720 screen. A frame of an empty engine is the baseline.
/// </summary>
[MemoryDiagnoser]
public class BattleUiBenchmarks
{
    /// <summary>
    /// The 24 faces of all reels in one flat list, reel by reel, so a frame can move them in a
    /// single pass.
    /// </summary>
    private readonly List<RectTransform> _faces = [];
    private GameEngine _engine = null!;
    private GameEngine _empty = null!;
    /// <summary>
    /// Assigned for both team bars in turn, so it ends up as the second one, at the top right.
    /// </summary>
    private Transform _shaking = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _empty = NewEngine();
        // Created right before the UI is built. The scene objects below are not told which engine
        // they belong to, so keep this order.
        _engine = NewEngine();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        for (int reel = 0; reel < 3; reel++)
        {
            // Centres lie 420 apart at x = -420, 0 and 420; with a width of 380, neighbouring
            // windows have 40 between them.
            var window = Element(canvas.Transform, new Vector2(0.5f), new Vector2((reel - 1) * 420f, 0f), new Vector2(380f, 520f));
            window.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
            window.SceneObject.AddComponent<RectMask>();
            window.SceneObject.AddComponent<CanvasGroup>();
            for (int i = 0; i < 8; i++)
            {
                // Faces are 480 high and 500 apart, so a gap of 20 separates them. The window is
                // 520 high, so its mask has most of the faces to cut away.
                var face = Element(window.Transform, new Vector2(0.5f), new Vector2(0f, i * 500f), new Vector2(340f, 480f));
                face.SceneObject.AddComponent<Image>();
                face.SceneObject.AddComponent<Button>();
                _faces.Add(face);
            }
        }

        var meter = Element(canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(600f, 40f));
        for (int i = 0; i < 4; i++)
        {
            // Four bars share the 600 wide meter: centres at 75, 225, 375 and 525, each 140 wide,
            // with 10 between them.
            var bar = Element(meter.Transform, new Vector2(0f, 0.5f), new Vector2(75f + (i * 150f), 0f), new Vector2(140f, 30f));
            bar.SceneObject.AddComponent<Image>().FillAmount = 0.5f;
            Element(bar.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(30f, 30f)).SceneObject.AddComponent<Image>();
        }

        for (int team = 0; team < 2; team++)
        {
            // The team number doubles as the horizontal anchor, 0 for the left edge and 1 for the
            // right, and the offset is mirrored so both bars sit inside the screen.
            var root = Element(canvas.Transform, new Vector2(team, 1f), new Vector2(team == 0 ? 300f : -300f, -60f), new Vector2(500f, 60f));
            root.SceneObject.AddComponent<CanvasGroup>();
            root.SceneObject.AddComponent<Image>();
            Element(root.Transform, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(300f, 50f)).SceneObject.AddComponent<Image>();
            // Same place and size as the image before it but fully transparent, so it adds an
            // element without changing the picture.
            Element(root.Transform, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(300f, 50f)).SceneObject.AddComponent<Image>().Color = Color.Clear;
            Element(root.Transform, new Vector2(0f, 0.5f), new Vector2(-30f, 0f), new Vector2(60f, 60f)).SceneObject.AddComponent<Image>();
            _shaking = root.Transform;
        }

        for (int i = 0; i < 30; i++)
        {
            // A grid of 6 columns and 5 rows, as fractions of the canvas. The row uses integer
            // division on purpose: i = 17 is column 5, row 2, with its anchor at (0.83, 0.4).
            var text = Element(canvas.Transform, new Vector2((i % 6) / 6f, (i / 6) / 5f), new Vector2(80f, 40f), new Vector2(220f, 60f)).SceneObject.AddComponent<Text>();
            text.FontSize = 28;
            text.Alignment = TextAnchor.MiddleCenter;
            text.SetNumber(i, "Label {0}");
        }

        // Steps both engines equally, so first-frame work such as the initial layout is in neither
        // figure.
        for (int i = 0; i < 3; i++)
        {
            _engine.Step(1f / 60f);
            _empty.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step(1f / 60f);

    [Benchmark]
    public void BattleUiFrame()
    {
        // The reels spin and one bar shakes, so layout and corners change every frame.
        _frame++;
        for (int i = 0; i < _faces.Count; i++)
        {
            var face = _faces[i];
            var p = face.AnchoredPosition;
            face.AnchoredPosition = p with { Y = ((p.Y + 2000f - 40f) % 4000f) - 2000f };
        }

        // Swings between -2 and 2 degrees; a full swing takes about 21 frames (2π / 0.3).
        _shaking.LocalEulerAngles = new Vector3(0f, 0f, MathF.Sin(_frame * 0.3f) * 2f);
        _engine.Step(1f / 60f);
    }

    /// <summary>
    /// Shared by both engines so that they differ only in the UI, not in scene or screen size.
    /// </summary>
    private static GameEngine NewEngine()
    {
        var engine = new GameEngine();
        engine.Scenes.Register("Bench", _ => { });
        engine.Scenes.SetActiveScene(engine.Scenes.LoadScene("Bench").Scene);
        RenderWorld.For(engine).SetScreenSize(1280, 720);
        return engine;
    }

    /// <summary>
    /// Adds a child rectangle pinned to one point of its parent. With both anchors equal the
    /// anchored area has no extent, so SizeDelta is the size itself and the position is an offset
    /// from that point: anchor (0.5, 0) with position (0, 120) lies 120 above the middle of the
    /// parent's bottom edge.
    /// </summary>
    private static RectTransform Element(Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject("UI");
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
