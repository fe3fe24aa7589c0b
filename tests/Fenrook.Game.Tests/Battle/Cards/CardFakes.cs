using System.Diagnostics.CodeAnalysis;
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Fenrook.Battle.HealthBar;
using Fenrook.Battle.Squads;
using Fenrook.Content.Cards;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Cards;

internal static class FakeCharacter
{
    public static CharacterConfig Make(string name) => new(null, name);
}

internal sealed class FakeHealTarget(float maxHealth, float health) : IHealable, IHealthData
{
    public float MaxHealth { get; } = maxHealth;

    public float Health { get; private set; } = health;

    public void Heal(float amount) => Health = Math.Min(MaxHealth, Health + amount);
}

internal sealed class FakeSquad(CharacterConfig character, int count) : ICardSquad
{
    public CharacterConfig? CharacterConfig { get; } = character;

    public List<FakeHealTarget> Targets { get; } = [.. Enumerable.Range(0, count).Select(_ => new FakeHealTarget(100f, 30f))];

    public int CharacterCount => Targets.Count;

    public IReadOnlyList<IHealable> Characters => Targets;
}

/// <summary>Slots per team; squads by slot; spawns recorded and applied at once.</summary>
internal sealed class FakeCardSquadService : ICardSquadService
{
    public Dictionary<Team, int> Slots { get; } = new() { [Team.Player] = 4, [Team.Enemy] = 4 };

    public Dictionary<(Team, int), FakeSquad> Squads { get; } = [];

    public List<(int Slot, Team Team, CharacterConfig Character, int Amount)> Spawns { get; } = [];

    public FakeSquad Put(Team team, int slot, CharacterConfig character, int count) => Squads[(team, slot)] = new FakeSquad(character, count);

    public int GetSlotsCount(Team team) => Slots[team];

    public bool IsSlotValid(int slotIndex, Team team) => slotIndex >= 0 && slotIndex < Slots[team];

    public bool TryGetSquadAtSlot(int slotIndex, Team team, [NotNullWhen(true)] out ICardSquad? squad)
    {
        squad = Squads.TryGetValue((team, slotIndex), out var s) ? s : null;
        return squad is not null;
    }

    public Task SpawnCharactersToSquadSlot(int slotIndex, Team team, CharacterConfig characterConfig, int amount, CancellationToken cancellationToken)
    {
        Spawns.Add((slotIndex, team, characterConfig, amount));
        if (Squads.TryGetValue((team, slotIndex), out var squad))
        {
            squad.Targets.AddRange(Enumerable.Range(0, amount).Select(_ => new FakeHealTarget(100f, 100f)));
        }
        else
        {
            Put(team, slotIndex, characterConfig, amount);
        }

        return Task.CompletedTask;
    }
}

internal sealed class FakeLevel : ICardOptionSources
{
    public List<CharacterConfig> Enemy { get; } = [];

    public List<CharacterConfig> Unlocked { get; } = [];

    public TurnDeploymentOverrideEntries? Overrides { get; set; }

    public TurnDeploymentOverrideEntries? GetDeploymentCardsOverride(Team team, int turnNumber, int deploymentIndex) => Overrides;

    public IEnumerable<CharacterConfig> GetEnemyAvailableCharacters() => Enemy;

    public IEnumerable<CharacterConfig> GetUnlockedCharacters() => Unlocked;
}

/// <summary>Characters A to D with MaxUnits 5 and amounts 1/2/3/4 per tier, E without a deployment config.</summary>
internal sealed class CardWorld
{
    public CardWorld(bool deployOnSameSquadOnly = false, bool generateSame = true, bool blockAtMax = false, DeploymentWeightedTier[]? tiers = null, AssetCatalog? catalog = null)
    {
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            Characters[name] = FakeCharacter.Make(name);
            Deployments[name] = new DeploymentCharacterConfig(
                Characters[name],
                5,
                new DeploymentTierConfig(DeploymentTierType.Uncommon, 1),
                new DeploymentTierConfig(DeploymentTierType.Rare, 2),
                new DeploymentTierConfig(DeploymentTierType.Epic, 3),
                new DeploymentTierConfig(DeploymentTierType.Legendary, 4));
        }

        Characters["E"] = FakeCharacter.Make("E");
        var faces = new ObjectTemplate("face", "0123456789abcdef0123456789abcdef", () => new SceneObject("face"));
        Config = new CardsConfig(new CardsConfigData
        {
            WeightedTiers = tiers ?? [new(DeploymentTierType.Uncommon, 1f), new(DeploymentTierType.Rare, 1f)],
            CharacterConfigs = [.. Deployments.Values],
            GenerateSameCharactersForField = generateSame,
            DeployOnSameSquadOnly = deployOnSameSquadOnly,
            BlockGenerationIfCharacterAtMaxOnAnySquad = blockAtMax,
            TierCardPrefabs = catalog is null ? [new(DeploymentTierType.Uncommon, faces)] : CardFaceTemplates.TierFaces(catalog),
            SpecialCardPrefabs = catalog is null ? [new(SpecialCardType.Heal, faces)] : CardFaceTemplates.SpecialFaces(catalog),
            HealOneSquadAbilityConfig = HealOne,
            HealAllSquadsAbilityConfig = HealAll,
        });
        Logic = new CardGenerationLogic(Config, Squads);
    }

    public Dictionary<string, CharacterConfig> Characters { get; } = [];

    public Dictionary<string, DeploymentCharacterConfig> Deployments { get; } = [];

    public CardAbilityConfig HealOne { get; } = new("Medic", 0.5f);

    public CardAbilityConfig HealAll { get; } = new("Heal All", 1f);

    public FakeCardSquadService Squads { get; } = new();

    public CardsConfig Config { get; }

    public CardGenerationLogic Logic { get; }

    public CharacterConfig this[string name] => Characters[name];

    public static string Describe(Card card) => card switch
    {
        DeploymentCard d => d.Character.CharacterName!,
        HealAllSquadsCard => "heal-all",
        HealOneSquadCard => "heal-one",
        _ => card?.GetType().Name ?? "none",
    };
}
