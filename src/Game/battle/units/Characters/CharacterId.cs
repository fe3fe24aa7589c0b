using Fenrook.Ids;

namespace Fenrook.Battle.Characters;

/// <summary>A character kind's identifier asset; unlock progress is stored under its name.</summary>
public sealed class CharacterId : Id;
