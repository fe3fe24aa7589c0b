using Fenrook.Battle.Cards;
using Fenrook.Battle.Characters;

namespace Fenrook.Game.Tests.Battle.Game;

/// <summary>A card as the player sees it on its reel, for the bot's card and slot choice; the driver never applies it.</summary>
internal sealed class DriverFaceCard(bool isDeployment, IBattleCharacterConfig? character, Func<int, bool> isValidSpot) : IBattleCard
{
    public bool IsTargeted => true;

    public bool IsDeployment => isDeployment;

    public IBattleCharacterConfig? Character => character;

    public bool IsValidSpot(int spot) => isValidSpot(spot);

    public Task Apply() => Task.CompletedTask;

    public Task Apply(int spot) => Task.CompletedTask;
}
