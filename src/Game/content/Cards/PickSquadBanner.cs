/*
 * Makes the prompt that tells whose turn it is to pick a squad. Build hangs two banners on one
 * canvas and gives the view the CanvasGroup of each, so backdrop and text can fade as one. The
 * canvas stays inactive until both are assigned.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.Cards.UI;
using Fenrook.Engine;

namespace Fenrook.Content.Cards;

/// <summary>Builds the squad pick prompt: one banner per side, both transparent until flashed.</summary>
public static class PickSquadBanner
{
    public static UIPickSquadView Build(string playerText = "Pick a squad", string enemyText = "Enemy's turn")
    {
        var canvasObject = new SceneObject("Pick Squad");
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>().SortOrder = 7;
        var view = canvasObject.AddComponent<UIPickSquadView>();
        view.PlayerTurnGroup = Banner(canvasObject.Transform, "Player Turn", playerText, Palette.TeamBlue);
        view.EnemyTurnGroup = Banner(canvasObject.Transform, "Enemy Turn", enemyText, Palette.TeamRed);
        canvasObject.SetActive(true);
        return view;
    }

    private static CanvasGroup Banner(Transform canvas, string name, string text, Color color)
    {
        // Both banners take this same place, so they would overlap if shown together.
        var rect = UiParts.Centered(name, canvas, new Vector2(0f, 360f), new Vector2(700f, 90f));
        var back = rect.SceneObject.AddComponent<Image>();
        back.Color = color with { A = 0.85f };
        back.RaycastTarget = false;
        UiParts.Label(rect.Transform, "Label", Vector2.Zero, new Vector2(680f, 80f), 48f, Color.White).Content = text;
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        // The group covers the label as well, so the whole banner lets pointer input through.
        group.BlocksRaycasts = false;
        return group;
    }
}
