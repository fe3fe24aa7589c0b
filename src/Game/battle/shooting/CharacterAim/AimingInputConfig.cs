using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>One aiming input as authored: the player's three kinds and the bot's.</summary>
public abstract class AimingInputConfig : ConfigAsset;
