using Fenrook.Ids;

namespace Fenrook.Battle.Characters;

/// <summary>The identifier of a character kind; unlock progress is stored under its name.</summary>
public sealed class CharacterId : Id
{
}
