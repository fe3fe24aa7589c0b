using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Startup;

/// <summary>
/// Stands for the battle scene in the start-up tests: its scope waits a short while and then
/// raises battle ended, so the application's restart loop runs for real.
/// </summary>
internal static class StubBattleScene
{
    public const string Guid = "6e2a4c8b0d1f4a3c9e5b7d2f4a6c8e0b";

    public static void Register(GameEngine engine) =>
        AssetCatalog.For(engine).RegisterScene(Fenrook.SceneManagement.SceneNameConstants.BattleScene, Guid, Build);

    public static void Build(Scene scene)
    {
        var label = new SceneObject("Battle Label").AddComponent<ScreenText>();
        label.Text = "Stub battle";
        label.FontSize = 20;
        label.Position = new Vector2(36f, 84f);
        new SceneObject("Battle Lifetime Scope").AddComponent<StubBattleScope>();
    }
}
