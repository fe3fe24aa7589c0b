using BenchmarkDotNet.Attributes;
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.Characters;
using Fenrook.Content.Cards;
using Fenrook.Engine;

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
    private CardGenerationLogic _logic = null!;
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
        // The generation itself: what a pick's options cost past the two lookups of the level and
        // the slot count. The squad service is only handed to the cards, never called here.
        _logic = new CardGenerationLogic(config, null!);
        _field = [new CharacterAmount(_characters[0], 3), new CharacterAmount(_characters[1], 5)];

        var view = CardPickerScreen.Build(config, catalog);
        foreach (var slot in view.Slots)
        {
            slot.TargetDistanceOvershoot = 1e9f;
        }

        _engine.Step(1f / 60f);
        view.SetupCards(GenerateOptions());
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
    public Card[] GenerateOptions() => _logic.GenerateCards(_field, _characters, Team.Player, null, 4);
}
