/*
 * Carries a single card pick from offer to effect. It counts the side's squads, has the card
 * service build options from that count, lets the selector choose, then applies the chosen card
 * and waits for it. The same code serves both sides; the team and the selector passed in make the
 * difference. An instance is tied to one turn and one pick index, so each pick needs its own.
 */
using Fenrook.Battle.Cards;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Logging;

namespace Fenrook.Battle.Commands;

/// <summary>One card pick: three options for the side's field state, the selector's choice, the card applied.</summary>
public sealed class PickCardCommand : ICommand
{
    private readonly IBattleCardService _cardService;
    private readonly IBattleSquadService _squadService;
    private readonly Team _team;
    private readonly IDeploymentSelector _deploymentSelector;
    private readonly int _turnNumber;
    private readonly int _deploymentIndex;
    private readonly IFenrookLogger? _logger;

    public PickCardCommand(IBattleCardService cardService, IBattleSquadService squadService, Team team, IDeploymentSelector deploymentSelector, int turnNumber, int deploymentIndex, IFenrookLogger? logger = null)
    {
        _cardService = cardService ?? throw new ArgumentNullException(nameof(cardService));
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _team = team;
        _deploymentSelector = deploymentSelector ?? throw new ArgumentNullException(nameof(deploymentSelector));
        _turnNumber = turnNumber;
        _deploymentIndex = deploymentIndex;
        _logger = logger;
    }

    public async Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        // Counted anew for this pick, so the options reflect what earlier picks have placed.
        var fieldState = CollectFieldState();
        var options = _cardService.GenerateNewOptions(fieldState, _team, _turnNumber, _deploymentIndex);
        var selection = await _deploymentSelector.SelectCardAndTargetAsync(_team, options, _turnNumber, _deploymentIndex, cancellationToken);
        // The selector reports a missing choice through its index, so the range is checked before
        // the array is read: with three options 0 to 2 pass, while -1 and 3 cancel the pick.
        if (cancellationToken.IsCancellationRequested || selection.CardIndex < 0 || selection.CardIndex >= options.Length)
        {
            return CommandResult.Cancelled;
        }

        var card = options[selection.CardIndex];
        // An option may be an empty place in the array; choosing one cancels the pick.
        if (card is null)
        {
            return CommandResult.Cancelled;
        }

        // Waiting for the placement keeps the next pick from counting the squad before it grew;
        // the spawn itself runs on when the pick is cancelled.
        if (card.IsTargeted)
        {
            if (selection.TargetSlot < 0)
            {
                // No slot could take the card (a heal-one card with no squad to heal): it is spent.
                _logger?.LogWarning($"{_team} card {selection.CardIndex} had no slot to go to and was spent without effect");
            }
            else
            {
                await card.Apply(selection.TargetSlot).WaitAsync(cancellationToken);
            }
        }
        else
        {
            // An untargeted card takes no slot, so the selection's TargetSlot is not read on this
            // path.
            await card.Apply().WaitAsync(cancellationToken);
        }

        // Also reached by a card that was spent without effect, so a row of such picks still
        // yields between one and the next.
        await FrameTask.NextFrame(cancellationToken);
        return CommandResult.Completed;
    }

    public Task CleanUpOnCancelAsync(CancellationToken cancellationToken) => _deploymentSelector.CleanUpAsync(cancellationToken);

    /// <summary>
    /// Gives one entry per squad without merging: two squads of the same config with 3 and 5
    /// characters yield two entries, 3 and 5. A side with no squads yields an empty list, not null.
    /// </summary>
    public List<BattleCharacterAmount> CollectFieldState()
    {
        var state = new List<BattleCharacterAmount>();
        if (_squadService.TryGetSquads(_team, out var squads))
        {
            for (int i = 0; i < squads.Count; i++)
            {
                state.Add(new BattleCharacterAmount(squads[i].CharacterConfig, squads[i].GetCharacters().Count));
            }
        }

        return state;
    }
}
