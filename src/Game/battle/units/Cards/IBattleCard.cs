using Fenrook.Battle.Characters;

namespace Fenrook.Battle.Cards;

/// <summary>What a card pick uses of one card option.</summary>
public interface IBattleCard
{
    bool IsTargeted { get; }

    /// <summary>A deployment card (else a heal card).</summary>
    bool IsDeployment { get; }

    /// <summary>The character a deployment card brings; null for heal cards.</summary>
    IBattleCharacterConfig? Character { get; }

    bool IsValidSpot(int spot);

    /// <summary>Applies the card; the task ends when the characters it started to spawn are placed.</summary>
    Task Apply();

    /// <summary>Applies the card to a slot; the task ends when the characters it started to spawn are placed.</summary>
    Task Apply(int spot);
}
