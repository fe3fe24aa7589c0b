using System.Numerics;
using Fenrook.Battle.Cards.UI;
using Fenrook.Engine;

namespace Fenrook.Content.Cards;

/// <summary>Lays the meter's markers out in a centred row, each bar leading in from the marker before it.</summary>
public sealed class MeterRowLayout : Component
{
    public UICardUseMeter? Meter { get; set; }

    public float Spacing { get; set; } = 120f;

    protected override void LateUpdate()
    {
        if (!Meter.IsAlive())
        {
            return;
        }

        // The meter keeps spare markers hidden; only the shown ones make the row.
        var items = Meter.Items;
        int shown = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].IsAlive() && items[i].SceneObject.ActiveSelf)
            {
                shown++;
            }
        }

        float start = -(shown - 1) * Spacing / 2f;
        int slot = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (!items[i].IsAlive() || !items[i].SceneObject.ActiveSelf)
            {
                continue;
            }

            float x = start + (slot++ * Spacing);
            if (items[i].SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(x, 0f);
            }

            if (items[i].ProgressBarRoot.IsAlive() && items[i].ProgressBarRoot!.GetComponent<RectTransform>() is { } bar)
            {
                bar.AnchoredPosition = new Vector2(x - (Spacing / 2f), 0f);
            }
        }
    }
}
