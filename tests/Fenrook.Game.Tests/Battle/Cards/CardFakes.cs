/*
 * Builds the setting the card tests run in. CardWorld sets up a squad field, files its characters
 * and their deployment configs under letter keys, then creates the card config and the generation
 * logic over that field's own squad service. FakeLevel answers the option queries from plain lists
 * that a test fills beforehand. Tests name characters by letter through the indexer and turn
 * generated cards back into the same words with Describe. Disposing the world disposes the field
 * it owns.
 */
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Content.Cards;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Squads;
using Fenrook.Levels;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Cards;

internal static class FakeCharacter
{
    public static CharacterConfig Make(string name) => new(null, name);
}

internal sealed class FakeLevel : ICardOptionSources
{
    public List<CharacterConfig> Enemy { get; } = [];

    public List<CharacterConfig> Unlocked { get; } = [];

    public TurnDeploymentOverrideEntries? Overrides { get; set; }

    /// <summary>
    /// Ignores its arguments: the one value in Overrides answers for both sides and for any turn,
    /// and null means no override.
    /// </summary>
    public TurnDeploymentOverrideEntries? GetDeploymentCardsOverride(Team team, int turnNumber, int deploymentIndex) => Overrides;

    public IEnumerable<CharacterConfig> GetEnemyAvailableCharacters() => Enemy;

    public IEnumerable<CharacterConfig> GetUnlockedCharacters() => Unlocked;
}

/// <summary>
/// Cards over the real squad service on a fixture level of four slots a side: A is the fixture
/// Gunner and B the Mortar (both placeable), C and D deployable but never on the field, E without
/// a deployment config. Every deployable character has MaxUnits 5 and 1/2/3/4 per tier.
/// </summary>
internal sealed class CardWorld : IDisposable
{
    public CardWorld(bool deployOnSameSquadOnly = false, bool generateSame = true, bool blockAtMax = false, DeploymentWeightedTier[]? tiers = null, bool realFaces = false, int slots = 4)
    {
        // Comes first because the A and B characters, the catalog and the squad service are all
        // taken from the field.
        Field = new SquadField(slots, slots);
        Field.SetUp();
        Characters["A"] = Field.Gunner;
        Characters["B"] = Field.Mortar;
        foreach (var name in new[] { "C", "D", "E" })
        {
            Characters[name] = FakeCharacter.Make(name);
        }

        // E is left out here but kept in Characters, which gives the tests a character that the
        // card config does not know.
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            Deployments[name] = new DeploymentCharacterConfig(
                Characters[name],
                5,
                new DeploymentTierConfig(DeploymentTierType.Uncommon, 1),
                new DeploymentTierConfig(DeploymentTierType.Rare, 2),
                new DeploymentTierConfig(DeploymentTierType.Epic, 3),
                new DeploymentTierConfig(DeploymentTierType.Legendary, 4));
        }

        var catalog = Field.Catalog;
        // Without realFaces this one template stands for both the Uncommon and the Heal face,
        // which is enough for tests that look at cards and not at their visuals.
        var faces = new ObjectTemplate("face", "0123456789abcdef0123456789abcdef", () => new SceneObject("face"));
        // The default tiers weigh 1 each, so the total is 2 and each tier covers half of the roll.
        // HealOne and HealAll are property initializers and therefore already set when this
        // constructor body reads them.
        Config = new CardsConfig(new CardsConfigData
        {
            WeightedTiers = tiers ?? [new(DeploymentTierType.Uncommon, 1f), new(DeploymentTierType.Rare, 1f)],
            CharacterConfigs = [.. Deployments.Values],
            GenerateSameCharactersForField = generateSame,
            DeployOnSameSquadOnly = deployOnSameSquadOnly,
            BlockGenerationIfCharacterAtMaxOnAnySquad = blockAtMax,
            TierCardPrefabs = realFaces ? CardFaceTemplates.TierFaces(Registered(catalog)) : [new(DeploymentTierType.Uncommon, faces)],
            SpecialCardPrefabs = realFaces ? CardFaceTemplates.SpecialFaces(catalog) : [new(SpecialCardType.Heal, faces)],
            HealOneSquadAbilityConfig = HealOne,
            HealAllSquadsAbilityConfig = HealAll,
        });
        Logic = new CardGenerationLogic(Config, Squads);
    }

    public SquadField Field { get; }

    public TestHost Host => Field.Host;

    public SquadService Squads => Field.Service;

    public Dictionary<string, CharacterConfig> Characters { get; } = [];

    public Dictionary<string, DeploymentCharacterConfig> Deployments { get; } = [];

    public CardAbilityConfig HealOne { get; } = new("Medic", 0.5f);

    public CardAbilityConfig HealAll { get; } = new("Heal All", 1f);

    public CardsConfig Config { get; }

    public CardGenerationLogic Logic { get; }

    /// <summary>
    /// An unknown key throws, so a mistyped letter in a test table fails at once.
    /// </summary>
    public CharacterConfig this[string name] => Characters[name];

    /// <summary>A card as the tables write it: the key of its character, or its kind.</summary>
    public string Describe(Card card) => card switch
    {
        DeploymentCard d => Characters.First(p => ReferenceEquals(p.Value, d.Character)).Key,
        HealAllSquadsCard => "heal-all",
        HealOneSquadCard => "heal-one",
        _ => card?.GetType().Name ?? "none",
    };

    /// <summary>Deploys a squad and steps until its characters stand.</summary>
    public SquadController Put(Team team, int slot, string character, int count)
    {
        // The deployment finishes only as the host steps, so the squad must not be read until the
        // task has completed.
        var task = Field.Deploy(slot, team, this[character], count);
        Host.StepUntil(() => task.IsCompleted, 600, $"{count} {character} on slot {slot}");
        return Field.Squad(team, slot);
    }

    /// <summary>Characters standing in the squad at the slot after the spawns under way have ended; 0 for none.</summary>
    public int CountAt(Team team, int slot)
    {
        Host.Step(120);
        return Squads.TryGetSquadAtSlot(slot, team, out var squad) ? squad.GetCharacters().Count : 0;
    }

    public void Dispose() => Field.Dispose();

    /// <summary>
    /// Registers the face templates and returns the catalog so that the call fits inside the config
    /// initializer. Initializer members run in written order: TierCardPrefabs registers the
    /// templates before SpecialCardPrefabs uses the same catalog, so swapping those two would hand
    /// SpecialFaces a catalog without them.
    /// </summary>
    private static AssetCatalog Registered(AssetCatalog catalog)
    {
        CardFaceTemplates.Register(catalog);
        return catalog;
    }
}
