using Fenrook.Audio;
using Fenrook.Battle.Terrain;
using Prototypes.Tarnby;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>Makes a marker object for the terrain's damageable and notes what it was made from.</summary>
internal sealed class FakeTerrainFactory(SetupCalls calls) : IFenrookTerrainFactory
{
    public IFenrookTerrainView? View { get; private set; }

    public object? Made { get; private set; }

    public Exception? Failure { get; set; }

    public object Create(IFenrookTerrainView terrainView, IVisualEffectsService visualEffectsService, AudioService audioService)
    {
        calls.Order.Add("terrain made");
        if (Failure is not null)
        {
            throw Failure;
        }

        View = terrainView;
        Made = new object();
        return Made;
    }
}
