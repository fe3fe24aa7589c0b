using Fenrook.Ids;

namespace Fenrook.Matchmaking;

/// <summary>The identifier asset of a special opponent, named by levels in fixed matchmaking.</summary>
public sealed class MatchmakingId : Id
{
    /// <summary>Folder of the matchmaking identifier assets under content/.</summary>
    public const string DatabasePath = DatabaseRootPath + "/matchmaking";
}
