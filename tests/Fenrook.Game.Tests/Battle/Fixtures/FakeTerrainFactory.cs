/*
 * Notes the terrain step in the shared SetupCalls, then either throws the scripted failure or
 * returns a damageable that ignores damage.
 */
using Fenrook.Audio;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Terrain;
using Prototypes.Tarnby;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>Makes a stand-in for the terrain's damageable and notes what it was made from.</summary>
internal sealed class FakeTerrainFactory(SetupCalls calls) : IFenrookTerrainFactory
{
    public IFenrookTerrainView? View { get; private set; }

    public IDamageable? Made { get; private set; }

    public Exception? Failure { get; set; }

    public IDamageable Create(IFenrookTerrainView terrainView, VisualEffectsService visualEffectsService, AudioService audioService)
    {
        calls.Order.Add("terrain made");
        // The step is already noted here, so a failed creation still shows in the order, while
        // View and Made keep their earlier values.
        if (Failure is not null)
        {
            throw Failure;
        }

        View = terrainView;
        Made = new TerrainStandIn();
        return Made;
    }

    private sealed class TerrainStandIn : IDamageable
    {
        public void TakeDamage(DamageInfo damageInfo)
        {
        }
    }
}
