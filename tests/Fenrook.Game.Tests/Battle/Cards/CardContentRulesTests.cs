/*
 * Loads the packaged cards config through a BattleRig and checks it in three passes: each card
 * template must carry a face of the needed height, each picker slot must have a mask exactly one
 * face high, and each character named by a level or by the unlock list must be deployable. A
 * failure here usually points to the content and not to the code.
 */
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Content.Cards;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Cards;

/// <summary>Rules the packaged card content must keep.</summary>
public class CardContentRulesTests
{
    [Fact]
    public void The_packaged_cards_config_keeps_the_rules_of_the_picker_and_covers_every_named_character()
    {
        using var rig = new BattleRig();
        CardFaceTemplates.Register(rig.Catalog);
        var config = rig.Config<CardsConfig>("battle/cards/CardsConfig");
        Assert.NotEmpty(config.TierCardPrefabsList);
        Assert.NotEmpty(config.SpecialCardPrefabs);

        // Faces over 134 units tall, so half a reel of three exceeds the 200-unit overshoot.
        var templates = config.TierCardPrefabsList.Select(p => p.DeploymentCardPrefab).Concat(config.SpecialCardPrefabs.Select(p => p.CardPrefab)).ToList();
        Assert.All(templates, t => Assert.NotNull(t));
        foreach (var template in templates)
        {
            var face = EngineObject.Instantiate(template!).GetComponent<UICard>();
            Assert.NotNull(face);
            Assert.True(face.RectTransform!.Size.Y > 134f, $"{template!.Name} is {face.RectTransform.Size.Y} tall");
            // Only the first two characters are compared, so the rest of the format is free.
            Assert.Equal("+3", UICard.FormatAmount(face.AmountTextFormat, 3)[..2]);
        }

        // Masks one face tall, so at rest both blanks may lie on one side and still be hidden.
        var view = CardPickerScreen.Build(config, rig.Catalog);
        foreach (var slot in view.Slots)
        {
            var window = slot.CardContainer!.ParentRect!;
            Assert.NotNull(window.SceneObject.GetComponent<RectMask>());
            Assert.Equal(CardFaceTemplates.FaceHeight, window.Size.Y);
        }

        // A set, so a character used in several levels is checked once.
        var named = new HashSet<CharacterConfig>();
        foreach (var entry in rig.LevelList.SequentialLevels.Concat(rig.LevelList.RandomLevels))
        {
            named.UnionWith(entry.LevelConfig!.EnemyAvailableCharacters);
        }

        // Unlockable characters are added because they may appear in no level's enemy list.
        named.UnionWith(rig.Config<CharacterUnlockConfig>("battle/CharacterUnlock").Entries.Select(e => e.Character!));
        Assert.NotEmpty(named);
        // The pattern also fails on a missing config. A tier amount above 0 is needed as well,
        // since a card that adds nobody is of no use.
        Assert.All(named, c => Assert.True(config.GetCharacterConfig(c) is { MaxUnits: > 0 } d && d.TierConfigs.Any(t => t.Amount > 0), $"{c.Name} has no deployment config"));
    }
}
