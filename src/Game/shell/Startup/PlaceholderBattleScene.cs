using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.RootScope;

/// <summary>
/// Stands for the battle scene until the battle is built: its scope waits a short while and then
/// raises battle ended, so the application's restart loop runs for real.
/// </summary>
public static class PlaceholderBattleScene
{
    public const string Guid = "6e2a4c8b0d1f4a3c9e5b7d2f4a6c8e0b";

    public static void Build(Scene scene)
    {
        var label = new SceneObject("Battle Label").AddComponent<ScreenText>();
        label.Text = "Battle placeholder";
        label.FontSize = 20;
        label.Position = new Vector2(36f, 84f);
        new SceneObject("Battle Lifetime Scope").AddComponent<PlaceholderBattleScope>();
    }
}
