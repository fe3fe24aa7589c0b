using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Cards;

public class CardEffectTests
{
    // slots "A3" = a squad of 3 A's, "B" = a squad of B's, "-" = empty; expected valid spots and the spawn of Apply().
    [Theory]
    [InlineData(true, "- - A3 -", false, "", "2:2")]
    [InlineData(true, "- - A5 -", true, "0 1 2 3", "")]
    [InlineData(false, "B - C D", false, "1", "1:2")]
    [InlineData(false, "B C D B", false, "", "")]
    [InlineData(false, "- - - -", true, "0 1 2 3", "")]
    public void Deployment_cards_find_their_slot(bool sameSquadOnly, string field, bool targeted, string validSpots, string spawn)
    {
        var world = new CardWorld(deployOnSameSquadOnly: sameSquadOnly);
        Lay(world, field);
        var card = CardFactory.CreateDeployment(world["A"], DeploymentTierType.Rare, world.Squads, world.Config, Team.Player);

        Assert.Equal(targeted, card.IsTargeted);
        Assert.Equal(validSpots, string.Join(' ', Enumerable.Range(0, 4).Where(card.IsValidSpot)));
        card.Apply();
        Assert.Equal(spawn, string.Join(' ', world.Squads.Spawns.Select(s => $"{s.Slot}:{s.Amount}")));
    }

    [Fact]
    public void A_card_on_a_full_squad_adds_nobody_and_a_character_without_a_deployment_config_is_never_spawned_empty()
    {
        var world = new CardWorld();
        Lay(world, "A5 - - -");
        CardFactory.CreateDeployment(world["A"], DeploymentTierType.Epic, world.Squads, world.Config, Team.Player).Apply(0);
        Assert.Empty(world.Squads.Spawns);

        var stranger = CardFactory.CreateDeployment(world["E"], DeploymentTierType.Rare, world.Squads, world.Config, Team.Player);
        Assert.Equal(0, stranger.Amount);
        stranger.Apply(1);
        Assert.Empty(world.Squads.Spawns);
        Assert.False(world.Squads.Squads.ContainsKey((Team.Player, 1)));
    }

    [Theory]
    [InlineData(30f, 80f)]
    [InlineData(70f, 100f)]
    public void Heal_one_heals_by_its_percent_of_max_health_and_clamps(float health, float expected)
    {
        var world = new CardWorld();
        var squad = world.Squads.Put(Team.Player, 1, world["A"], 0);
        squad.Targets.Add(new FakeHealTarget(100f, health));
        var card = CardFactory.CreateHealOneSquad(world.Squads, world.Config);
        Assert.True(card.IsTargeted);
        Assert.True(card.IsValidSpot(1));
        Assert.False(card.IsValidSpot(0));
        card.Apply(1);
        Assert.Equal(expected, squad.Targets[0].Health);
    }

    [Fact]
    public void Heal_all_walks_slots_0_to_99_of_its_own_side()
    {
        var world = new CardWorld();
        world.Squads.Slots[Team.Player] = 200;
        var near = world.Squads.Put(Team.Player, 99, world["A"], 1);
        var far = world.Squads.Put(Team.Player, 120, world["A"], 1);
        var enemy = world.Squads.Put(Team.Enemy, 0, world["B"], 1);

        var card = CardFactory.CreateHealAllSquads(world.Squads, world.Config, Team.Player);
        Assert.False(card.IsTargeted);
        card.Apply();
        Assert.Equal((100f, 30f, 30f), (near.Targets[0].Health, far.Targets[0].Health, enemy.Targets[0].Health));

        // A heal card the bot picked heals the bot's squads, not the player's.
        CardFactory.CreateHealAllSquads(world.Squads, world.Config, Team.Enemy).Apply();
        Assert.Equal((30f, 100f), (far.Targets[0].Health, enemy.Targets[0].Health));
    }

    [Fact]
    public void Heal_specific_heals_its_own_slot_only()
    {
        var world = new CardWorld();
        var squad = world.Squads.Put(Team.Player, 2, world["A"], 1);
        var card = CardFactory.CreateHealSpecificSquad(2, world.Squads, world.Config);
        Assert.False(card.IsTargeted);
        Assert.True(card.IsValidSpot(2));
        Assert.False(card.IsValidSpot(1));
        card.Apply();
        Assert.Equal(100f, squad.Targets[0].Health);
    }

    internal static void Lay(CardWorld world, string field, Team team = Team.Player)
    {
        var slots = field.Split(' ');
        world.Squads.Slots[team] = slots.Length;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] != "-")
            {
                int count = slots[i].Length > 1 ? int.Parse(slots[i][1..], System.Globalization.CultureInfo.InvariantCulture) : 1;
                world.Squads.Put(team, i, world[slots[i][..1]], count);
            }
        }
    }
}
