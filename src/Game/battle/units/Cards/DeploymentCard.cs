using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Battle.Cards;

/// <summary>Adds up to <see cref="Amount"/> characters of one kind to a slot of its side.</summary>
public sealed class DeploymentCard : Card
{
    private readonly SquadService _squadService;
    private readonly CardsConfig _cardsConfig;
    private readonly Team _team;

    public DeploymentCard(CharacterConfig character, int amount, DeploymentTierType tier, SquadService squadService, CardsConfig cardsConfig, Team team)
    {
        Character = character;
        Amount = amount;
        Tier = tier;
        _squadService = squadService;
        _cardsConfig = cardsConfig;
        _team = team;
    }

    public CharacterConfig Character { get; }

    public int Amount { get; }

    public DeploymentTierType Tier { get; }

    public Team Team => _team;

    public override bool IsTargeted => FindExistingSquadSlot() == -1 && CountValidSlots() > 1;

    public override bool IsValidSpot(int spot)
    {
        if (FindExistingSquadSlot() != -1 || !_squadService.IsSlotValid(spot, _team))
        {
            return false;
        }

        // How full the squad is does not matter here; the amount is capped when applied.
        return !_squadService.TryGetSquadAtSlot(spot, _team, out var squad) || ReferenceEquals(squad.CharacterConfig, Character);
    }

    public override Task Apply()
    {
        int spot = FindExistingSquadSlot();
        if (spot == -1)
        {
            if (CountValidSlots() != 1)
            {
                return Task.CompletedTask;
            }

            spot = FindFirstValidSlot();
        }

        return Apply(spot);
    }

    /// <summary>Starts the spawn (never cancelled) and hands back its task; a failed spawn is logged, not thrown.</summary>
    public override Task Apply(int spot)
    {
        int amount = Amount;
        var config = _cardsConfig.GetCharacterConfig(Character);
        if (config is not null && _squadService.TryGetSquadAtSlot(spot, _team, out var squad))
        {
            amount = Math.Min(Amount, config.MaxUnits - squad.GetCharacters().Count);
        }

        // Spawning nobody on an empty slot would leave a squad that is never eliminated.
        if (amount < 1)
        {
            return Task.CompletedTask;
        }

        return ObserveAsync(_squadService.SpawnCharactersToSquadSlot(spot, _team, Character, amount, CancellationToken.None));
    }

    // The characters arrive while the battle goes on: whoever waits for them must not be torn down by a failed load.
    private static async Task ObserveAsync(Task spawn)
    {
        try
        {
            await spawn;
        }
        catch (OperationCanceledException)
        {
            // A cancelled load is how game tasks stop; the squad service has already cleaned up.
        }
        catch (Exception e)
        {
            ConsoleLog.Exception(e);
        }
    }

    private int FindExistingSquadSlot()
    {
        if (!_cardsConfig.DeployOnSameSquadOnly)
        {
            return -1;
        }

        var config = _cardsConfig.GetCharacterConfig(Character);
        int count = _squadService.GetSlotsCount(_team);
        for (int slot = 0; slot < count; slot++)
        {
            if (_squadService.IsSlotValid(slot, _team)
                && _squadService.TryGetSquadAtSlot(slot, _team, out var squad)
                && ReferenceEquals(squad.CharacterConfig, Character)
                && (config is null || squad.GetCharacters().Count < config.MaxUnits))
            {
                return slot;
            }
        }

        return -1;
    }

    private int CountValidSlots()
    {
        int valid = 0;
        int count = _squadService.GetSlotsCount(_team);
        for (int spot = 0; spot < count; spot++)
        {
            if (IsValidSpot(spot))
            {
                valid++;
            }
        }

        return valid;
    }

    private int FindFirstValidSlot()
    {
        int count = _squadService.GetSlotsCount(_team);
        for (int spot = 0; spot < count; spot++)
        {
            if (IsValidSpot(spot))
            {
                return spot;
            }
        }

        return -1;
    }
}
