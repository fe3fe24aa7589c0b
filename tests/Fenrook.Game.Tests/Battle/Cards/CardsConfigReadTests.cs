/*
 * Checks that CardsConfig reads correctly from the authored content and from small hand-written
 * JSON, and that its lookups behave when nothing matches. Two tests read through an AssetCatalog,
 * one at the authored address and one over a temporary folder; the last takes its config and
 * characters from a CardWorld. In the first test the face templates are registered before the
 * config is read, so its prefab entries can be compared with them.
 */
using Fenrook.Battle.Cards;
using Fenrook.Content.Cards;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Cards;

public class CardsConfigReadTests
{
    [Fact]
    public void The_authored_cards_config_reads_with_its_faces_and_heal_configs()
    {
        using var host = new TestHost();
        var catalog = AssetCatalog.For(host.Engine);
        CardFaceTemplates.Register(catalog);
        var config = catalog.GetConfig<CardsConfig>("battle/cards/CardsConfig");
        Assert.True(config.GenerateSameCharactersForField);
        Assert.False(config.DeployOnSameSquadOnly);
        Assert.Equal(4, config.WeightedTiers.Count);
        Assert.Equal(catalog.GetTemplate(CardFaceTemplates.AddressOf("Epic")), config.GetTierCardPrefabs(DeploymentTierType.Epic).DeploymentCardPrefab);
        Assert.Equal(1f, config.HealAllSquadsAbilityConfig!.HealPercent);
        Assert.Same(Fenrook.Art.SpriteArt.Heart, config.HealAllSquadsAbilityConfig.CardIcon);

        // Faces rules: over 134 units tall, so half a reel exceeds the 200-unit overshoot.
        var face = EngineObject.Instantiate(config.GetSpecialCardPrefab(SpecialCardType.Heal).CardPrefab!);
        Assert.True(face.GetComponent<RectTransform>()!.Size.Y > 134f);
    }

    [Theory]
    [InlineData("tierCardPrefabs")]
    [InlineData("specialCardPrefabs")]
    public void An_empty_face_array_is_refused_when_read(string field)
    {
        using var host = new TestHost();
        // A new GUID gives each theory case its own folder, so the cases cannot meet in one
        // Cards.json and the finally block can delete the whole tree.
        string root = Path.Combine(Path.GetTempPath(), "cards-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // The other array gets one empty object, so the field under test is the only empty one
            // and error.Field can be pinned to it.
            string other = field == "tierCardPrefabs" ? "specialCardPrefabs" : "tierCardPrefabs";
            File.WriteAllText(Path.Combine(root, "Cards.json"), $"{{ \"{field}\": [], \"{other}\": [{{}}] }}");
            var catalog = new AssetCatalog(root, host.Engine);
            var error = Assert.Throws<ConfigException>(() => catalog.GetConfig<CardsConfig>("Cards"));
            Assert.Equal(field, error.Field);
            Assert.Contains("Cards.json", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Lookups_fall_back_to_the_first_entry_and_amounts_to_zero()
    {
        using var world = new CardWorld();
        // No entry matches Legendary, so the lookup returns entry 0 instead of null.
        Assert.Same(world.Config.TierCardPrefabsList[0], world.Config.GetTierCardPrefabs(DeploymentTierType.Legendary));
        var epicOnly = new DeploymentCharacterConfig(world["A"], 5, new DeploymentTierConfig(DeploymentTierType.Epic, 3));
        // With only an Epic tier of 3, asking for Rare gives 0 and false rather than throwing.
        Assert.Equal((0, false, 3, true), (epicOnly.GetAmountForTier(DeploymentTierType.Rare), epicOnly.HasTier(DeploymentTierType.Rare), epicOnly.GetAmountForTier(DeploymentTierType.Epic), epicOnly.HasTier(DeploymentTierType.Epic)));
        Assert.Null(world.Config.GetCharacterConfig(world["E"]));
    }
}
