using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Content.Cards;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Bench.Cards;

/// <summary>
/// The card picker's frame with three reels spinning (an overshoot so long that they never stop
/// while measured), and the generation of one pick's options for four slots and six characters.
/// </summary>
[MemoryDiagnoser]
public class CardsBenchmarks
{
    private readonly List<CharacterConfig> _characters = [];
    private GameEngine _engine = null!;
    private CardService _service = null!;
    private List<CharacterAmount> _field = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.SetActiveScene(_engine.Scenes.LoadScene("Bench").Scene);
        RenderWorld.For(_engine).SetScreenSize(1280, 720);
        var catalog = AssetCatalog.For(_engine);
        CardFaceTemplates.Register(catalog);

        var deployments = new List<DeploymentCharacterConfig>();
        for (int i = 0; i < 6; i++)
        {
            var character = new CharacterConfig(null, $"Fighter {i}");
            _characters.Add(character);
            deployments.Add(new DeploymentCharacterConfig(character, 5, new DeploymentTierConfig(DeploymentTierType.Uncommon, 1), new DeploymentTierConfig(DeploymentTierType.Rare, 2)));
        }

        var config = new CardsConfig(new CardsConfigData
        {
            WeightedTiers = [new(DeploymentTierType.Uncommon, 3f), new(DeploymentTierType.Rare, 1f)],
            CharacterConfigs = [.. deployments],
            TierCardPrefabs = CardFaceTemplates.TierFaces(catalog),
            SpecialCardPrefabs = CardFaceTemplates.SpecialFaces(catalog),
        });
        var squads = new BenchSquads();
        _service = new CardService(config, squads, new BenchSources(_characters));
        _field = [new CharacterAmount(_characters[0], 3), new CharacterAmount(_characters[1], 5)];

        var view = CardPickerScreen.Build(config, catalog);
        foreach (var slot in view.Slots)
        {
            slot.TargetDistanceOvershoot = 1e9f;
        }

        _engine.Step(1f / 60f);
        view.SetupCards(_service.GenerateNewOptions(_field, Team.Player, 1, 0));
        _ = view.ShowAsync(true);
        for (int i = 0; i < view.Slots.Length; i++)
        {
            view.Slots[i].StartRoll(true, i * view.Slots[0].GetTotalHeight);
        }

        for (int i = 0; i < 120; i++)
        {
            _engine.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void SpinningReelsFrame() => _engine.Step(1f / 60f);

    [Benchmark]
    public Card[] GenerateOptions() => _service.GenerateNewOptions(_field, Team.Player, 1, 0);

    private sealed class BenchSquads : ICardSquadService
    {
        public int GetSlotsCount(Team team) => 4;

        public bool IsSlotValid(int slotIndex, Team team) => slotIndex is >= 0 and < 4;

        public bool TryGetSquadAtSlot(int slotIndex, Team team, [NotNullWhen(true)] out ICardSquad? squad)
        {
            squad = null;
            return false;
        }

        public Task SpawnCharactersToSquadSlot(int slotIndex, Team team, CharacterConfig characterConfig, int amount, CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private sealed class BenchSources(List<CharacterConfig> characters) : ICardOptionSources
    {
        public TurnDeploymentOverrideEntries? GetDeploymentCardsOverride(Team team, int turnNumber, int deploymentIndex) => null;

        public IEnumerable<CharacterConfig> GetEnemyAvailableCharacters() => characters;

        public IEnumerable<CharacterConfig> GetUnlockedCharacters() => characters;
    }
}
