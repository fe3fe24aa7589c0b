/*
 * Holds the hit-flash settings, starting from a default instance rather than null.
 */
using Fenrook.Engine;

namespace Prototypes.Tarnby;

public sealed class CommonVisualEffectsConfig : ConfigAsset
{
    private DamageBlinkConfig _damageBlinkConfig = new();

    public DamageBlinkConfig DamageBlinkConfig => _damageBlinkConfig;
}
