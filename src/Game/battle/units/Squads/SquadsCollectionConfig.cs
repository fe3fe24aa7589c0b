using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>Every squad config of the game; searched when a card deploys onto an empty slot.</summary>
public sealed class SquadsCollectionConfig : ConfigAsset
{
    private readonly SquadConfig?[] _squadConfigs = [];

    public SquadsCollectionConfig()
    {
    }

    public SquadsCollectionConfig(params SquadConfig?[] squadConfigs) => _squadConfigs = squadConfigs;

    public IReadOnlyList<SquadConfig?> SquadConfigs => _squadConfigs;
}
