namespace Fenrook.SceneManagement;

/// <summary>The names of the game's scenes.</summary>
public static class SceneNameConstants
{
    /// <summary>The first scene; it holds the application scope.</summary>
    public const string BootstrapScene = "BootstrapScene";

    /// <summary>The addressable key of the battle scene.</summary>
    public const string BattleScene = "BattleScene";
}
