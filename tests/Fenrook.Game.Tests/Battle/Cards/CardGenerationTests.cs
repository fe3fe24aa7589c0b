/*
 * Tests which cards are offered for a given field, character list, override and side, how a tier
 * is rolled, and what the card service adds on top. Most cases are written as short strings:
 * Names, Field and Overrides turn them into the arguments of GenerateCards, and CardWorld.Describe
 * turns the resulting cards back into words to compare. The service tests go through CardService
 * instead, with a FakeLevel supplying the characters.
 */
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Cards;

public class CardGenerationTests
{
    // field: "A3 B0" = entries (character, amount); available: characters; override: "D@0", "heal-all@1".
    [Theory]
    [InlineData(4, "A3 B0", "A B", "", "A B heal-all")]
    [InlineData(4, "A3 B0", "A B C", "", "A B C")]
    [InlineData(3, "A1 A2 B1", "A B", "", "A B heal-all")]
    [InlineData(3, "A1 B1 C1", "", "D@0", "D B C")]
    [InlineData(3, "A0 B1 C1 D1", "", "A@0", "A C D")]
    [InlineData(4, "", "A B", "", "* * heal-all")]
    [InlineData(4, "", "A", "heal-all@1", "A heal-all heal-all")]
    [InlineData(4, "", "", "", "heal-all heal-all heal-all")]
    [InlineData(4, "", "E", "", "heal-all heal-all heal-all")]
    [InlineData(4, "", "", "E@0", "heal-all heal-all heal-all")]
    [InlineData(3, "A1 E1 B1", "", "", "A B heal-all")]
    public void Options_follow_the_field_the_characters_and_the_overrides(int slots, string field, string available, string overrides, string expected)
    {
        using var world = new CardWorld();
        // The rows expect three options. Characters on the field come first and once each, so "A1
        // A2 B1" gives A and B; a field with a free slot also draws from the available characters;
        // heal-all fills the rest. An override keeps its position and the others still go by
        // index: with D@0, "A1 B1 C1" gives D B C, not D A B. E has no deployment config and is
        // passed over without leaving a gap.
        var options = world.Logic.GenerateCards(Field(world, field), [.. Names(available).Select(n => world[n])], Team.Player, Overrides(world, overrides), slots);
        var names = options.Select(world.Describe).ToArray();
        var want = expected.Split(' ');
        Assert.Equal(want.Length, names.Length);
        for (int i = 0; i < want.Length; i++)
        {
            // A star marks a random draw, where either available character is right and the order
            // is open.
            if (want[i] == "*")
            {
                Assert.Contains(names[i], Names(available));
            }
            else
            {
                Assert.Equal(want[i], names[i]);
            }
        }

        // Heal-all may repeat as filler, but a character may not. This also completes the "* *"
        // row, where A twice would pass the loop above.
        var deployed = names.Where(n => n != "heal-all").ToList();
        if (overrides.Length == 0)
        {
            Assert.Equal(deployed.Count, deployed.Distinct().Count());
        }

        // Only the "E@0" row gets here: an override naming a character without a deployment config
        // is replaced by heal-all and logged once.
        if (overrides.StartsWith('E'))
        {
            Assert.Equal(1, world.Host.Log.Count(LogSink.Error, l => l.Contains("'E'", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void A_character_with_one_full_squad_gets_no_generated_card_when_blocked()
    {
        using var world = new CardWorld(blockAtMax: true);
        // The maximum is 5, so the first squad is full and the second is not; one full squad is
        // enough to keep A out of the generated cards.
        var options = world.Logic.GenerateCards(Field(world, "A5 A1"), [world["A"]], Team.Player, null, 4);
        Assert.All(options, o => Assert.IsType<HealAllSquadsCard>(o));
        // An override is not subject to the block: the same field still yields A when the entry
        // asks for it.
        var forced = world.Logic.GenerateCards(Field(world, "A5 A1"), [world["A"]], Team.Player, Overrides(world, "A@0"), 4);
        Assert.Equal("A", world.Describe(forced[0]));
    }

    [Fact]
    public void Cards_are_made_for_the_side_they_were_generated_for()
    {
        using var world = new CardWorld();
        // With no field and no characters, position 0 comes from the override and position 1 from
        // the filler, so both ways of making a card are checked for the side.
        var options = world.Logic.GenerateCards([], [], Team.Enemy, Overrides(world, "heal-one@0"), 4);
        Assert.Equal(Team.Enemy, Assert.IsType<HealOneSquadCard>(options[0]).Team);
        Assert.Equal(Team.Enemy, Assert.IsType<HealAllSquadsCard>(options[1]).Team);
    }

    [Theory]
    [InlineData(0f, DeploymentTierType.Uncommon)]
    [InlineData(0.999f, DeploymentTierType.Uncommon)]
    [InlineData(1f, DeploymentTierType.Rare)]
    [InlineData(1.999f, DeploymentTierType.Rare)]
    [InlineData(2f, DeploymentTierType.Uncommon)]
    public void The_tier_roll_as_a_function_of_r(float r, DeploymentTierType expected)
    {
        using var world = new CardWorld();
        // Weights 1 and 1 split the range in two: r below 1 is Uncommon, and from 1 to below 2 is
        // Rare. An r of 2 equals the total, lies past the last range and yields Uncommon.
        Assert.Equal(expected, CardGenerationLogic.RollTier(world.Deployments["A"], world.Config.WeightedTiers, r));
    }

    [Fact]
    public void A_character_with_only_an_unweighted_tier_gets_it_without_a_draw()
    {
        var character = FakeCharacter.Make("X");
        var epicOnly = new DeploymentCharacterConfig(character, 5, new DeploymentTierConfig(DeploymentTierType.Epic, 3));
        using var world = new CardWorld();
        // Epic has no entry in the default weights, so it is returned as the only tier the
        // character has. The r of -1 lies outside the range of a roll, and a missing config yields
        // Uncommon.
        Assert.Equal(DeploymentTierType.Epic, CardGenerationLogic.RollTier(epicOnly, world.Config.WeightedTiers, -1f));
        Assert.Equal(DeploymentTierType.Uncommon, CardGenerationLogic.RollTier(null, world.Config.WeightedTiers, -1f));
    }

    [Fact]
    public void The_service_offers_the_player_his_unlocked_characters_and_the_bot_the_level_list()
    {
        using var world = new CardWorld();
        var level = new FakeLevel();
        level.Unlocked.Add(world["A"]);
        level.Enemy.Add(world["B"]);
        var service = new CardService(world.Config, world.Squads, level);
        // Each list holds one character, so one deployment card is followed by two fillers, and
        // the letter shows which list was read.
        Assert.Equal("A heal-all heal-all", string.Join(' ', service.GenerateNewOptions([], Team.Player, 1, 0).Select(world.Describe)));
        Assert.Equal("B heal-all heal-all", string.Join(' ', service.GenerateNewOptions([], Team.Enemy, 1, 0).Select(world.Describe)));
    }

    [Fact]
    public void The_service_caps_the_squads_at_each_character_s_deployment_maximum()
    {
        using var world = new CardWorld();
        // Constructed only for its effect: the constructor sets MaxUnitsLookup on the squad
        // service.
        _ = new CardService(world.Config, world.Squads, new FakeLevel());
        var lookup = world.Squads.MaxUnitsLookup;
        Assert.NotNull(lookup);
        Assert.Equal(world.Deployments["A"].MaxUnits, lookup(world["A"]));
        // A character without a deployment config is left uncapped rather than refused.
        Assert.Equal(int.MaxValue, lookup(FakeCharacter.Make("Stranger")));
    }

    /// <summary>
    /// Dropping empty entries makes an empty string give no names; a plain split would give one
    /// empty name, which the world's indexer rejects.
    /// </summary>
    private static IEnumerable<string> Names(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The first character is the key and the rest is the amount, so "A3" means three of A; keys
    /// used here must stay one letter long.
    /// </summary>
    private static List<CharacterAmount> Field(CardWorld world, string field) =>
        [.. Names(field).Select(e => new CharacterAmount(world[e[..1]], int.Parse(e[1..], System.Globalization.CultureInfo.InvariantCulture)))];

    /// <summary>
    /// Parses entries such as "D@0", where the number is the option's position from 0 to 2; a
    /// higher one throws. Positions not named keep the default entry, and empty text gives null,
    /// meaning no override at all.
    /// </summary>
    private static TurnDeploymentOverrideEntries? Overrides(CardWorld world, string text)
    {
        if (text.Length == 0)
        {
            return null;
        }

        var entries = new TurnCardOverrideEntry[3];
        foreach (var part in Names(text))
        {
            var (what, at) = (part.Split('@')[0], int.Parse(part.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture));
            // E needs its own arm because Deployments has no entry for it, and the last arm would
            // throw. Its config is built without tiers.
            entries[at] = what switch
            {
                "heal-all" => new TurnCardOverrideEntry(null, DeploymentTierType.Uncommon, world.HealAll),
                "heal-one" => new TurnCardOverrideEntry(null, DeploymentTierType.Uncommon, world.HealOne),
                "E" => new TurnCardOverrideEntry(new DeploymentCharacterConfig(world["E"], 5), DeploymentTierType.Rare, null),
                _ => new TurnCardOverrideEntry(world.Deployments[what], DeploymentTierType.Rare, null),
            };
        }

        return new TurnDeploymentOverrideEntries(0, entries);
    }
}
