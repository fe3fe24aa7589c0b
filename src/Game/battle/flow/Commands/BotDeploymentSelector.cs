/*
 * Picks a card and a target slot for a side without player input. SelectCardAndTargetAsync waits,
 * lets SelectBestCard choose an index, and for a targeted card waits again before
 * SelectBestTargetSlot chooses the slot. The helpers work only from their arguments and the squad
 * service, and chance decides between equal candidates. An index of -1 means nothing was chosen,
 * in cards and slots alike.
 */
using Fenrook.Battle.Cards;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Battle.Commands;

/// <summary>The bot's card picks: a deployment card when one is offered, its first squad of that character, after short delays.</summary>
public sealed class BotDeploymentSelector : IDeploymentSelector
{
    private readonly IBattleSquadService _squadService;
    private readonly float _cardSelectionDelay;
    private readonly float _targetSelectionDelay;

    public BotDeploymentSelector(IBattleSquadService squadService, float cardSelectionDelay, float targetSelectionDelay)
    {
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _cardSelectionDelay = cardSelectionDelay;
        _targetSelectionDelay = targetSelectionDelay;
    }

    public async Task<CardSelection> SelectCardAndTargetAsync(Team team, IBattleCard?[] options, int turnNumber, int deploymentIndex, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The delay is in seconds and is cut to whole milliseconds: 0.75 becomes 750, and anything
        // under a millisecond becomes 0.
        await FrameTask.Delay(TimeSpan.FromMilliseconds((int)(_cardSelectionDelay * 1000f)), cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return CardSelection.None;
        }

        int index = SelectBestCard(options);
        // Only an empty option list gives -1.
        if (index == -1)
        {
            return CardSelection.None;
        }

        var card = options[index];
        // The chosen option can be null, as the fallback draw does not skip empty entries. Its
        // index is still returned, with -1 as the slot, just as for a card that needs no target.
        if (card is null || !card.IsTargeted)
        {
            return new CardSelection(index, -1);
        }

        await FrameTask.Delay(TimeSpan.FromMilliseconds((int)(_targetSelectionDelay * 1000f)), cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return CardSelection.None;
        }

        // The slot may still be -1 when the card has no valid slot, so a caller must check it
        // apart from the card index.
        return new CardSelection(index, SelectBestTargetSlot(team, card));
    }

    /// <summary>A heal card only when nothing else is offered.</summary>
    public static int SelectBestCard(IBattleCard?[] options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var deployments = new List<int>();
        for (int i = 0; i < options.Length; i++)
        {
            // The pattern also rejects null entries. With a heal card, a deployment, null and a
            // deployment, the list becomes 1 and 3, and one of those is drawn.
            if (options[i] is { IsDeployment: true })
            {
                deployments.Add(i);
            }
        }

        if (deployments.Count > 0)
        {
            return deployments[GameRandom.Range(0, deployments.Count)];
        }

        // Draws over all positions. The upper bound must be exclusive, since Length itself is no
        // valid index.
        return options.Length > 0 ? GameRandom.Range(0, options.Length) : -1;
    }

    public int SelectBestTargetSlot(Team team, IBattleCard selectedCard)
    {
        ArgumentNullException.ThrowIfNull(selectedCard);
        var valid = GetValidSlotIndices(team, selectedCard);
        if (valid.Count == 0)
        {
            return -1;
        }

        // A deployment prefers to join a squad of its own character. If valid slots are 0 and 2, a
        // squad found at 2 wins, but one found at 1 is passed over and the draw is between 0 and
        // 2.
        if (selectedCard.IsDeployment && selectedCard.Character is not null)
        {
            int slot = FindExistingSquadSlot(team, selectedCard.Character);
            if (slot != -1 && valid.Contains(slot))
            {
                return slot;
            }
        }

        return valid[GameRandom.Range(0, valid.Count)];
    }

    /// <summary>The first slot holding a squad of that character, however full it is.</summary>
    public int FindExistingSquadSlot(Team team, IBattleCharacterConfig characterConfig)
    {
        int count = _squadService.GetSlotsCount(team);
        for (int slot = 0; slot < count; slot++)
        {
            // Slot validity is tested before the squad is looked up. Characters match by the
            // identity of the config object, so two configs with equal contents count as
            // different.
            if (_squadService.IsSlotValid(slot, team) && _squadService.TryGetSquadAtSlot(slot, team, out var squad) && ReferenceEquals(squad.CharacterConfig, characterConfig))
            {
                return slot;
            }
        }

        return -1;
    }

    public List<int> GetValidSlotIndices(Team team, IBattleCard selectedCard) => DeploymentSlots.GetValidSlotIndices(_squadService, team, selectedCard);

    /// <summary>
    /// Nothing is held between picks, so there is nothing to release.
    /// </summary>
    public Task CleanUpAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
