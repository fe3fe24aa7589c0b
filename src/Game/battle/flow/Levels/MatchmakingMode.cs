namespace Fenrook.Levels;

/// <summary>How the opponent search screen presents the bot before a level.</summary>
public enum MatchmakingMode
{
    None = 0,
    Fixed = 1,
    Regular = 2,
}
