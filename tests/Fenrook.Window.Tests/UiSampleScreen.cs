/*
 * Builds a fixed screen whose colours and positions serve as the expected values of a pixel test.
 * Build loads an empty scene, makes it active and fills it with a camera, a screen canvas, a
 * world-space sign and an immediate-mode window. Element places the canvas parts by anchors, and
 * SampleGuiWindow redraws its controls in OnGui. Moving or recolouring a part here also moves or
 * changes the pixels that a test should look for.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Window.Tests;

/// <summary>
/// A screen that uses every part of the UI: a dialog with text and a button, a masked reel of
/// faces, a fill meter over a rotated team bar, and a GUI window with a scroll view.
/// </summary>
internal static class UiSampleScreen
{
    /// <summary>
    /// The colours are shared with the test that reads the picture, so both sides change together.
    /// They differ enough to tell the parts apart.
    /// </summary>
    public static readonly Color Backdrop = new(0.12f, 0.14f, 0.2f, 1f);
    public static readonly Color DialogColor = new(0.9f, 0.85f, 0.7f, 1f);
    public static readonly Color ButtonColor = new(0.2f, 0.55f, 0.25f, 1f);
    public static readonly Color MeterBack = new(0.25f, 0.05f, 0.05f, 1f);
    public static readonly Color MeterFill = new(0.95f, 0.75f, 0.1f, 1f);
    public static readonly Color SignColor = new(0.8f, 0.3f, 0.7f, 1f);
    public static readonly Color ReelFace = new(0.3f, 0.5f, 0.95f, 1f);

    /// <summary>
    /// Needs an engine with no "UiSample" scene set up beforehand, and returns the dialog's button
    /// so that a caller can reach it.
    /// </summary>
    public static Button Build(GameEngine engine)
    {
        // The loader is empty: the objects are made below, once the scene is active.
        engine.Scenes.Register("UiSample", _ => { });
        var op = engine.Scenes.LoadScene("UiSample");
        engine.Scenes.SetActiveScene(op.Scene);

        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = Backdrop;

        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();

        // The dialog: centred, 700 × 400 reference units.
        var dialog = Element("Dialog", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 60f), new Vector2(700f, 400f));
        dialog.SceneObject.AddComponent<Image>().Color = DialogColor;
        // The anchors span the dialog's top edge, so the width is relative to it: 700 - 40 = 660
        // units. The height of 120 is absolute, centred 90 below the edge.
        var title = Element("Title", dialog.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -90f), new Vector2(-40f, 120f));
        var titleText = title.SceneObject.AddComponent<Text>();
        titleText.Content = "Victory! The enemy squad has fallen and the next battle awaits.";
        titleText.FontSize = 40;
        titleText.Color = new Color(0.15f, 0.1f, 0.05f, 1f);
        titleText.Alignment = TextAnchor.MiddleCenter;

        // Both anchors sit on the middle of the dialog's bottom edge, so the size is absolute and
        // the centre lies 90 units above that edge.
        var buttonRect = Element("Button", dialog.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(300f, 100f));
        buttonRect.SceneObject.AddComponent<Image>().Color = ButtonColor;
        var button = buttonRect.SceneObject.AddComponent<Button>();
        // Anchors from zero to one with no offset make the label fill the button.
        var label = Element("Label", buttonRect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        label.Content = "Claim";
        label.FontSize = 48;
        label.Alignment = TextAnchor.MiddleCenter;

        // The reel: a masked window over a column of eight faces.
        var reel = Element("Reel", canvas.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(220f, 300f));
        reel.SceneObject.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f, 1f);
        // The mask clips the faces to 300 units of height, while the column of eight is far
        // taller.
        reel.SceneObject.AddComponent<RectMask>();
        for (int i = 0; i < 8; i++)
        {
            // Faces are 140 high and 160 apart, which leaves gaps of 20. Offsets from the reel's
            // centre run 130, -30, -190 and so on, while the mask reaches from 150 to -150: face 1
            // is wholly visible, and face 2, from -120 to -260, is cut at the lower edge.
            var face = Element($"Face{i}", reel.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 130f - (i * 160f)), new Vector2(180f, 140f));
            face.SceneObject.AddComponent<Image>().Color = ReelFace;
            var faceText = Element("Text", face.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
            // Object names count from 0, the numbers shown from 1.
            faceText.SetNumber(i + 1, "Card {0}");
            faceText.FontSize = 36;
            faceText.Alignment = TextAnchor.MiddleCenter;
        }

        // The meter: a bar along the bottom, filled to 60 %.
        var meter = Element("Meter", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1000f, 60f));
        meter.SceneObject.AddComponent<Image>().Color = MeterBack;
        var fill = Element("Fill", meter.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        fill.Color = MeterFill;
        // 0.6 of the meter's 1000 units: the fill covers the left 600 and the darker back shows in
        // the other 400.
        fill.FillAmount = 0.6f;
        fill.RaycastTarget = false;

        // A team bar in the top left, turned a little as a hit shake leaves it.
        var bar = Element("TeamBar", canvas.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(260f, -70f), new Vector2(420f, 50f));
        bar.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.7f, 0.3f, 1f);
        bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, 4f);
        var count = Element("Count", bar.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        count.SetNumber(12, "Squad {0}");
        count.FontSize = 34;
        count.Alignment = TextAnchor.MiddleCenter;

        // A world-space sign 10 units in front of the camera, below the dialog.
        var sign = new SceneObject("Sign").AddComponent<Canvas>();
        sign.RenderMode = CanvasRenderMode.WorldSpace;
        sign.RectTransform.SizeDelta = new Vector2(4f, 1f);
        // A test projects this same point to find the sign in the picture, so the two must stay
        // equal.
        sign.Transform.Position = new Vector3(0f, -3.2f, 10f);
        sign.SceneObject.AddComponent<Image>().Color = SignColor;

        new SceneObject("DevWindow").AddComponent<SampleGuiWindow>();
        return button;
    }

    /// <summary>
    /// Makes a child with a RectTransform. Equal anchors make sizeDelta the element's size;
    /// stretched anchors add it to the span between them, so zero fills the parent.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        // Keeps the local values instead of the world position, so the element is laid out
        // relative to its parent.
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A developer-style window in the top right: a title, a slider, and a scroll view of buttons.</summary>
    internal sealed class SampleGuiWindow : GuiBehaviour
    {
        /// <summary>
        /// Immediate-mode controls keep no value of their own: what they return is stored in these
        /// fields and passed in again on the next call.
        /// </summary>
        private Vector2 _scroll;
        private float _slider = 0.25f;
        private string _name = "Fenrook";

        /// <summary>
        /// Counts presses of the "Item" buttons together; the "--" buttons are not counted.
        /// </summary>
        public int Presses { get; private set; }

        protected override void OnGui()
        {
            // Measured from the right edge: on a 1280-wide screen the window runs from x = 900 to
            // 1260, and from y = 20 to 440.
            var area = new Rect(Gui.ScreenWidth - 380f, 20f, 360f, 420f);
            // Begin and End calls must pair up and close in reverse order, so an early return
            // between them would leave a group open.
            GuiLayout.BeginArea(area, Gui.Skin.Box);
            GuiLayout.Label("Developer menu");
            _name = GuiLayout.TextField(_name);
            _slider = GuiLayout.HorizontalSlider(_slider, 0f, 1f);
            _scroll = GuiLayout.BeginScrollView(_scroll, Gui.Skin.HorizontalScrollbar, Gui.Skin.VerticalScrollbar);
            for (int i = 0; i < 12; i++)
            {
                GuiLayout.BeginHorizontal();
                if (GuiLayout.Button($"Item {i}"))
                {
                    Presses++;
                }

                GuiLayout.Button("--", GuiLayout.MaxWidth(40));
                GuiLayout.EndHorizontal();
            }

            GuiLayout.EndScrollView();
            GuiLayout.EndArea();
        }
    }
}
