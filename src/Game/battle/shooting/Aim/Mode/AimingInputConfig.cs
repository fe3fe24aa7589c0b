using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>An aiming input's authored settings; the kind picks the input the factory builds.</summary>
public abstract class AimingInputConfig : ConfigAsset
{
}
