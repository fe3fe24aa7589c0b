/*
 * Supplies the world text that shows one damage or heal number: Create wraps Build in a template,
 * and Build makes a single object whose view is handed the text component beside it.
 */
using Fenrook.Battle.FloatingCounters;
using Fenrook.Engine;

namespace Fenrook.Content.Battlefield;

/// <summary>A damage or heal number: one line of world text, drawn over the bars.</summary>
public static class FloatingCounterTemplate
{
    public const string Name = "FloatingCounter";
    public const string Guid = "6f1d2b0c8a5e4c3fb1f0a9d2e7c41a02";
    public const float FontSize = 0.6f;

    public static ObjectTemplate Create() => new(Name, Guid, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject(Name);
        var text = root.AddComponent<WorldText>();
        text.FontSize = FontSize;
        text.Alignment = TextAlignment.Center;
        // The health bar's parts use 0 to 2, so 10 keeps the number in front of them.
        text.SortOrder = 10;
        root.AddComponent<FloatingCounterView>().Text = text;
        return root;
    }
}
