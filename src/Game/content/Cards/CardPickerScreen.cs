/*
 * Puts together the screen on which the player picks a card. Build makes sure the card faces are
 * registered, creates the canvas, has Reel build each slot, and passes the slots and the config to
 * the view it returns. In a reel, the frame holds a masked window with the tap area and the card
 * container, while the tap hint sits outside the mask.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Engine;

namespace Fenrook.Content.Cards;

/// <summary>Builds the card picker: a screen canvas with three masked reels side by side.</summary>
public static class CardPickerScreen
{
    public const int ReelCount = 3;
    public const float ReelSpacing = 360f;

    public static UICardSlotsView Build(CardsConfig cardsConfig, AssetCatalog catalog)
    {
        // Must come before the loop, which fetches the blank face by its address.
        CardFaceTemplates.Register(catalog);
        var canvasObject = new SceneObject("Card Picker");

        // Built inactive, so the view wakes with its reels in place.
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        canvasObject.AddComponent<RectTransform>();
        var group = canvasObject.AddComponent<CanvasGroup>();
        var slots = new UICardSlot[ReelCount];
        for (int i = 0; i < ReelCount; i++)
        {
            slots[i] = Reel(canvasObject.Transform, i, catalog.GetTemplate(CardFaceTemplates.AddressOf(CardFaceTemplates.BlankName)));
        }

        var view = canvasObject.AddComponent<UICardSlotsView>();
        view.Slots = slots;
        view.CardsConfig = cardsConfig;
        view.CanvasGroup = group;
        canvasObject.SetActive(true);
        return view;
    }

    private static UICardSlot Reel(Transform canvas, int index, ObjectTemplate blank)
    {
        // Indexes 0, 1 and 2 give x = -360, 0 and 360. The subtracted 1 centres the row for a
        // ReelCount of 3 only. Frames are 316 wide, which leaves gaps of 44.
        var frame = UiParts.Centered("Reel " + index, canvas, new Vector2((index - 1) * ReelSpacing, 0f), CardFaceTemplates.FaceSize + new Vector2(16f, 16f));
        frame.SceneObject.AddComponent<Image>().Color = Palette.Ink with { A = 0.6f };
        var reelGroup = frame.SceneObject.AddComponent<CanvasGroup>();

        // The mask is one face tall, so only the centred face shows at rest.
        var window = UiParts.Centered("Window", frame.Transform, Vector2.Zero, CardFaceTemplates.FaceSize);
        window.SceneObject.AddComponent<RectMask>();
        var hit = window.SceneObject.AddComponent<Image>();
        // Almost invisible, yet present, to give the button a graphic that catches taps over the
        // whole window.
        hit.Color = new Color(0f, 0f, 0f, 0.01f);
        var button = window.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var container = UiParts.Centered("Cards", window.Transform, Vector2.Zero, CardFaceTemplates.FaceSize);

        // At y = -90 - 40 = -130 and 50 tall, the hint spans -105 to -155, just below the frame's
        // lower edge at -98. Its parent is the frame, since the window's mask would cut it off.
        var tutorial = UiParts.Centered("Tap Hint", frame.Transform, new Vector2(0f, -(CardFaceTemplates.FaceHeight * 0.5f) - 40f), new Vector2(200f, 50f));
        var hint = tutorial.SceneObject.AddComponent<Text>();
        hint.Content = "TAP";
        hint.FontSize = 36f;
        hint.Alignment = TextAnchor.MiddleCenter;
        hint.Color = Color.White;

        var slot = frame.SceneObject.AddComponent<UICardSlot>();
        slot.CardContainer = container;
        slot.SelectButton = button;
        slot.FakeCardPrefab = blank;
        slot.TutorialRoot = tutorial.SceneObject;
        slot.CanvasGroup = reelGroup;
        return slot;
    }
}
