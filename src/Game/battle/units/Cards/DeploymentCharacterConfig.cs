using Fenrook.Battle.Characters;
using Fenrook.Engine;

namespace Fenrook.Battle.Cards;

/// <summary>Deployment settings of one character: the largest squad of it and the amount per card tier.</summary>
public sealed class DeploymentCharacterConfig : ConfigAsset
{
    private readonly CharacterConfig? _character = null;
    private readonly int _maxUnits = 0;
    private readonly DeploymentTierConfig[] _tierConfigs = [];

    public DeploymentCharacterConfig()
    {
    }

    /// <summary>A config made in code (fixtures).</summary>
    public DeploymentCharacterConfig(CharacterConfig? character, int maxUnits, params DeploymentTierConfig[] tierConfigs)
    {
        _character = character;
        _maxUnits = maxUnits;
        _tierConfigs = tierConfigs;
    }

    public CharacterConfig? Character => _character;

    /// <summary>The most characters one squad of this character may hold.</summary>
    public int MaxUnits => _maxUnits;

    public IReadOnlyList<DeploymentTierConfig> TierConfigs => _tierConfigs;

    /// <summary>The amount of the first tier config of that tier; 0 when there is none.</summary>
    public int GetAmountForTier(DeploymentTierType tier)
    {
        foreach (var config in _tierConfigs)
        {
            if (config is not null && config.Tier == tier)
            {
                return config.Amount;
            }
        }

        return 0;
    }

    public bool HasTier(DeploymentTierType tier)
    {
        foreach (var config in _tierConfigs)
        {
            if (config is not null && config.Tier == tier)
            {
                return true;
            }
        }

        return false;
    }
}
