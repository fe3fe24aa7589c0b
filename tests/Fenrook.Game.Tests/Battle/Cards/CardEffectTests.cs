/*
 * Creates cards through CardFactory, applies them to squads in a CardWorld and checks head counts
 * and health afterwards. Deployment cards either find their slot themselves or are targeted and
 * need one passed to Apply; heal cards cover one chosen squad, a fixed slot or a whole side.
 * Spawning takes frames, so tests that depend on its end step the host until the returned task
 * completes. Lay and Hurt prepare the field and the damage.
 */
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Squads;

namespace Fenrook.Game.Tests.Battle.Cards;

/// <summary>Cards applied through the real squad service on a fixture level of four slots.</summary>
public class CardEffectTests
{
    // slots: "A3" = a squad of 3 A's, "B" = a squad of one B, "-" = empty. after: characters per slot once Apply() has run.
    [Theory]
    [InlineData(true, "- - A3 -", false, "", "0 0 5 0")]
    [InlineData(true, "- - A5 -", true, "0 1 2 3", "0 0 5 0")]
    [InlineData(false, "B - B B", false, "1", "1 2 1 1")]
    [InlineData(false, "B B B B", false, "", "1 1 1 1")]
    [InlineData(false, "- - - -", true, "0 1 2 3", "0 0 0 0")]
    public void Deployment_cards_find_their_slot(bool sameSquadOnly, string field, bool targeted, string validSpots, string after)
    {
        using var world = new CardWorld(deployOnSameSquadOnly: sameSquadOnly);
        Lay(world, field);
        // A Rare card adds 2 A's and a squad holds at most 5. So A3 grows to 5, and in "B - B B"
        // the only free slot gets 2.
        var card = CardFactory.CreateDeployment(world["A"], DeploymentTierType.Rare, world.Squads, world.Config, Team.Player);

        // The card chooses for itself when just one slot fits. With several it becomes targeted,
        // and with none it is untargeted and has no valid spot.
        Assert.Equal(targeted, card.IsTargeted);
        Assert.Equal(validSpots, string.Join(' ', Enumerable.Range(0, 4).Where(card.IsValidSpot)));
        // Applied without a slot, so a targeted card must leave the field as it was.
        card.Apply();
        Assert.Equal(after, string.Join(' ', Enumerable.Range(0, 4).Select(s => world.CountAt(Team.Player, s))));
    }

    [Fact]
    public void A_card_on_a_full_squad_adds_nobody_and_a_character_without_a_deployment_config_makes_no_empty_squad()
    {
        using var world = new CardWorld();
        world.Put(Team.Player, 0, "A", 5);
        // 5 is the limit for this character, so even a card of another tier adds nobody.
        CardFactory.CreateDeployment(world["A"], DeploymentTierType.Epic, world.Squads, world.Config, Team.Player).Apply(0);
        Assert.Equal(5, world.CountAt(Team.Player, 0));

        // An empty squad would never be eliminated, so that side could never lose.
        var stranger = CardFactory.CreateDeployment(world["E"], DeploymentTierType.Rare, world.Squads, world.Config, Team.Player);
        Assert.Equal(0, stranger.Amount);
        stranger.Apply(1);
        // Gives a late spawn time to appear before the slot is checked.
        world.Host.Step(60);
        Assert.False(world.Squads.TryGetSquadAtSlot(1, Team.Player, out _));
    }

    [Fact]
    public void A_deployment_hands_back_a_task_that_ends_when_its_characters_stand_and_a_failed_load_is_logged_not_thrown()
    {
        using var world = new CardWorld();
        // Slows the load down, so that the task can be seen unfinished right after Apply.
        world.Field.Resources.LoadFrames = 5;
        var placed = CardFactory.CreateDeployment(world["A"], DeploymentTierType.Rare, world.Squads, world.Config, Team.Player).Apply(1);
        Assert.False(placed.IsCompleted);
        world.Host.StepUntil(() => placed.IsCompleted, 60, "the spawn");
        Assert.True(placed.IsCompletedSuccessfully);
        // A missing squad counts as 0, so the assertion fails with a number instead of on a null
        // squad.
        Assert.Equal(2, world.Squads.TryGetSquadAtSlot(1, Team.Player, out var squad) ? squad.GetCharacters().Count : 0);

        world.Field.Resources.Failure = new InvalidOperationException("the template would not load");
        var failed = CardFactory.CreateDeployment(world["A"], DeploymentTierType.Rare, world.Squads, world.Config, Team.Player).Apply(2);
        world.Host.StepUntil(() => failed.IsCompleted, 60, "the failed spawn");
        // The task ends normally although the load failed, so a caller that awaits it needs no
        // catch; the log is the place to find the error.
        Assert.True(failed.IsCompletedSuccessfully);
        Assert.Contains(world.Host.Log.Lines(LogSink.Exception), l => l.Contains("the template would not load", StringComparison.Ordinal));
        Assert.Equal(0, world.CountAt(Team.Player, 2));
    }

    [Fact]
    public void A_card_for_a_squad_authored_without_a_character_view_makes_nobody_and_says_which_squad()
    {
        using var field = new SquadField(playerSlots: 2, enemySlots: 0);
        string root = Path.Combine(field.Host.DataDirectory, "content");
        Directory.CreateDirectory(Path.Combine(root, "characters"));
        Directory.CreateDirectory(Path.Combine(root, "squads"));
        // Names no view for the character, which is the case under test.
        File.WriteAllText(Path.Combine(root, "characters", "Ghost.json"), """{ "characterName": "Ghost" }""");
        File.WriteAllText(Path.Combine(root, "squads", "PlayerGhost.json"), """
            { "team": "Player", "characterConfig": "characters/Ghost", "characterPlacements": [ { "placementMode": "Grid", "unitsCount": 4, "maxUnitsPerRow": 4 } ] }
            """);
        var catalog = new AssetCatalog(root, field.Host.Engine);
        // Loaded through a catalog, because the message checked below identifies the squad by its
        // file name, PlayerGhost.
        var squadConfig = catalog.GetConfig<SquadConfig>("squads/PlayerGhost");
        var ghost = squadConfig.CharacterConfig!;
        // A second service on the same field, since its collection has to contain the Ghost squad.
        var squads = new SquadService(
            field.Factory, field.Mapper, field.HealthBars, field.Counters, field.LevelSource, field.Effects, field.BattleCamera,
            field.SlotTemplate.GetComponent<SquadSlotView>()!, new SquadsCollectionConfig(squadConfig), field.Audio);
        squads.InitializeSlotViews();
        // The ticks must go to this service from here on, not to the field's own.
        field.Ticker.Target = squads;
        // A bare object will do as a card face, because this test shows no card.
        var face = new ObjectTemplate("face", "0123456789abcdef0123456789abcdef", () => new SceneObject("face"));
        var cardsConfig = new CardsConfig(new CardsConfigData
        {
            CharacterConfigs = [new DeploymentCharacterConfig(ghost, 5, new DeploymentTierConfig(DeploymentTierType.Rare, 2))],
            TierCardPrefabs = [new(DeploymentTierType.Rare, face)],
            SpecialCardPrefabs = [new(SpecialCardType.Heal, face)],
        });

        // Two cards on two slots, one after the other, to show whether the error is reported per
        // squad config or per card.
        var first = CardFactory.CreateDeployment(ghost, DeploymentTierType.Rare, squads, cardsConfig, Team.Player).Apply(0);
        field.Host.StepUntil(() => first.IsCompleted, 60, "the first card");
        var second = CardFactory.CreateDeployment(ghost, DeploymentTierType.Rare, squads, cardsConfig, Team.Player).Apply(1);
        field.Host.StepUntil(() => second.IsCompleted, 60, "the second card");
        field.Host.Step(2);

        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.Empty(field.Host.Log.Lines(LogSink.Exception));
        // Single: both cards meet the same mistake, but it is reported once.
        var viewless = Assert.Single(field.Errors, l => l.Contains("no character view", StringComparison.Ordinal));
        Assert.Contains("Squad PlayerGhost (character config Ghost)", viewless, StringComparison.Ordinal);
        // Holds both when the side has no list of squads and when the list is empty.
        Assert.False(squads.TryGetSquads(Team.Player, out var left) && left.Count > 0);
        Assert.Empty(field.Host.Engine.Scenes.ActiveScene!.FindComponents<CharacterView>());
    }

    // The fixture Gunner has 30 health; the heal-one config heals half of it.
    [Theory]
    [InlineData(21f, 24f)]
    [InlineData(9f, 30f)]
    public void Heal_one_heals_by_its_percent_of_max_health_and_clamps(float damage, float expected)
    {
        using var world = new CardWorld();
        var squad = world.Put(Team.Player, 1, "A", 1);
        // The heal is 15. After 21 damage 9 are left and become 24; after 9 damage 21 are left,
        // and 36 is cut to the maximum of 30.
        Hurt(squad, damage);
        var card = CardFactory.CreateHealOneSquad(world.Squads, world.Config);
        Assert.True(card.IsTargeted);
        Assert.True(card.IsValidSpot(1));
        // Slot 0 has no squad, so there is nothing to heal there.
        Assert.False(card.IsValidSpot(0));
        card.Apply(1);
        Assert.Equal(expected, squad.GetCharacters()[0].Health);
    }

    [Fact]
    public void Heal_all_heals_every_squad_of_its_own_side()
    {
        using var world = new CardWorld();
        var mine = world.Put(Team.Player, 3, "A", 2);
        var theirs = world.Put(Team.Enemy, 0, "A", 1);
        // 20 damage leaves each character 10 of its 30 health, so a heal is easy to tell from
        // none.
        Hurt(mine, 20f);
        Hurt(theirs, 20f);

        CardFactory.CreateHealAllSquads(world.Squads, world.Config, Team.Player).Apply();
        Assert.All(mine.GetCharacters(), c => Assert.Equal(30f, c.Health));
        // Still 10: the enemy squad must gain nothing from the player's card.
        Assert.Equal(10f, theirs.GetCharacters()[0].Health);

        // A heal card the bot picked heals the bot's squads, not the player's.
        Hurt(mine, 20f);
        CardFactory.CreateHealAllSquads(world.Squads, world.Config, Team.Enemy).Apply();
        Assert.Equal(30f, theirs.GetCharacters()[0].Health);
        Assert.All(mine.GetCharacters(), c => Assert.Equal(10f, c.Health));
    }

    [Fact]
    public void Heal_specific_heals_its_own_slot_only()
    {
        using var world = new CardWorld();
        var squad = world.Put(Team.Player, 2, "A", 1);
        var other = world.Put(Team.Player, 0, "A", 1);
        Hurt(squad, 20f);
        Hurt(other, 20f);
        // The slot is fixed when the card is made, so the card is untargeted and Apply needs no
        // argument.
        var card = CardFactory.CreateHealSpecificSquad(2, world.Squads, world.Config);
        Assert.False(card.IsTargeted);
        Assert.True(card.IsValidSpot(2));
        Assert.False(card.IsValidSpot(1));
        card.Apply();
        // Compared as a pair, so one assertion covers the healed squad and the one left alone.
        Assert.Equal((30f, 10f), (squad.GetCharacters()[0].Health, other.GetCharacters()[0].Health));
    }

    /// <summary>
    /// Fills the slots from a text such as "B - A3 -", where the position is the slot number. The
    /// first letter names the character and the rest is the count: "A3" puts 3, a lone "B" puts 1,
    /// and "-" leaves the slot empty. A letter followed by anything but a number makes the parse
    /// throw.
    /// </summary>
    internal static void Lay(CardWorld world, string field, Team team = Team.Player)
    {
        var slots = field.Split(' ');
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] != "-")
            {
                int count = slots[i].Length > 1 ? int.Parse(slots[i][1..], System.Globalization.CultureInfo.InvariantCulture) : 1;
                world.Put(team, i, slots[i][..1], count);
            }
        }
    }

    /// <summary>
    /// Each character takes the full damage; it is not shared out over the squad. Callers stay
    /// below 30 so that everyone survives to be healed.
    /// </summary>
    private static void Hurt(SquadController squad, float damage)
    {
        foreach (var character in squad.GetCharacters())
        {
            character.TakeDamage(new DamageInfo { Damage = damage, WorldPosition = character.View.Transform.Position });
        }
    }
}
