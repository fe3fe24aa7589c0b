using Fenrook.Ids;

namespace Fenrook.Levels;

/// <summary>A level's identifier asset; its name is the identifier that unlock steps refer to.</summary>
public sealed class LevelId : Id
{
    /// <summary>Folder of the level identifier assets under content/.</summary>
    public const string DatabasePath = DatabaseRootPath + "/levels";
}
