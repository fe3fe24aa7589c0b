/*
 * Turns the player's input into a CardSelection in up to two stages. The slots view rolls the
 * options and returns the index of the chosen card; if that card is targeted, rings and badges
 * mark the slots that fit and a per-frame loop waits for a tap on one of them. CardSelection.None
 * stands for no choice, while a valid index with slot -1 means that the card needs no slot or has
 * none to go to. The card itself is applied by the caller, not here.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Battle.Commands;

/// <summary>The player's card picks: the reels roll and the player clicks one; a targeted card then waits for a tap on a valid slot.</summary>
public sealed class PlayerDeploymentSelector : IDeploymentSelector
{
    private readonly IBattleSquadService _squadService;
    private readonly BattleCameraService _battleCameraService;
    private readonly IBattleCardSlotsView _cardSlotsView;
    private readonly IBattleCardUseMeter _cardUseMeter;
    private readonly IBattleLevelConfig _levelConfig;
    private readonly IFenrookLogger? _logger;

    public PlayerDeploymentSelector(
        IBattleSquadService squadService,
        BattleCameraService battleCameraService,
        IBattleCardSlotsView cardSlotsView,
        IBattleCardUseMeter cardUseMeter,
        IBattleLevelConfig levelConfig,
        IFenrookLogger? logger = null)
    {
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _cardSlotsView = cardSlotsView ?? throw new ArgumentNullException(nameof(cardSlotsView));
        _cardUseMeter = cardUseMeter ?? throw new ArgumentNullException(nameof(cardUseMeter));
        _levelConfig = levelConfig ?? throw new ArgumentNullException(nameof(levelConfig));
        _logger = logger;
    }

    public async Task<CardSelection> SelectCardAndTargetAsync(Team team, IBattleCard?[] options, int turnNumber, int deploymentIndex, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(options);
        _cardSlotsView.SetupCards(options);
        // Stays null unless the level forces a pick that exists: with three options a forced index
        // of 1 gives [1], while 3 is ignored and the choice stays open.
        int[]? forced = null;
        if (_levelConfig.TryGetCardsTutorialForcedPick(turnNumber, deploymentIndex, out int forcedIndex) && forcedIndex >= 0 && forcedIndex < options.Length)
        {
            forced = [forcedIndex];
        }

        int index = await _cardSlotsView.RollAndWaitForSelectionAsync(forced, cancellationToken);
        // The token is checked first because the view may have returned just because of the
        // cancel, which leaves its index without meaning.
        if (cancellationToken.IsCancellationRequested || index < 0 || index >= options.Length)
        {
            return CardSelection.None;
        }

        var card = options[index];
        // An empty option is still returned by its index; PickCardCommand is the one that turns it
        // into a cancelled pick.
        if (card is null || !card.IsTargeted)
        {
            return new CardSelection(index, -1);
        }

        int slot = await SelectTargetSlotAsync(team, card, cancellationToken);
        // Without a cancel, slot -1 is passed on with the card, and PickCardCommand then counts
        // the card as spent.
        return cancellationToken.IsCancellationRequested ? CardSelection.None : new CardSelection(index, slot);
    }

    /// <summary>The tapped valid slot, or -1 on cancellation or when no slot can take the card.</summary>
    public async Task<int> SelectTargetSlotAsync(Team team, IBattleCard selectedCard, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(selectedCard);
        var valid = GetValidSlotIndices(team, selectedCard);
        if (valid.Count == 0)
        {
            // Waiting for a tap that cannot come would hang the battle.
            _logger?.LogWarning("No slot can take the chosen card; the prompt ends at once");
            return -1;
        }

        // -1 means that no tap has been accepted yet; slot 0 is a real slot.
        int chosen = -1;
        // The meter gives way to the slot prompt; EndPrompt brings it back on both ways out of the
        // loop.
        _cardUseMeter.Hide();
        _squadService.ActivatePlacementRingsForSlots(team, valid);
        _squadService.ShowStatusBadgesForCardSelection(team, valid);
        while (true)
        {
            // Tested before the token, so an accepted tap is returned even if a cancel follows it;
            // SelectCardAndTargetAsync then discards it.
            if (chosen != -1)
            {
                EndPrompt(team);
                return chosen;
            }

            if (cancellationToken.IsCancellationRequested)
            {
                EndPrompt(team);
                return -1;
            }

            // The tests run from cheap to costly and each needs the one before: a press this
            // frame, a collider under it, a slot of this team, and a slot that fits the card. A
            // miss simply leaves the prompt open.
            if (Input.PointerPressed && TouchRay.TryCast(_battleCameraService.Camera, out var collider)
                && _squadService.TryGetSlotIndexFromCollider(collider!, team, out int slot) && valid.Contains(slot))
            {
                chosen = slot;
            }

            // Also runs after an accepted tap, so the prompt closes one frame later and the same
            // press is not seen by whatever follows.
            await FrameTask.NextFrame(cancellationToken);
        }
    }

    public List<int> GetValidSlotIndices(Team team, IBattleCard selectedCard) => DeploymentSlots.GetValidSlotIndices(_squadService, team, selectedCard);

    /// <summary>
    /// Gets no team and so always clears the player's side.
    /// </summary>
    public Task CleanUpAsync(CancellationToken cancellationToken)
    {
        _cardSlotsView.ClearAllCards();
        _squadService.DeactivateSelectionRingsForTeam(Team.Player);
        _squadService.HideStatusBadgesForTeam(Team.Player);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Shared by the tap and the cancel so that both leave the same state: rings and badges off,
    /// meter shown.
    /// </summary>
    private void EndPrompt(Team team)
    {
        _squadService.DeactivateSelectionRingsForTeam(team);
        _squadService.HideStatusBadgesForTeam(team);
        _cardUseMeter.Show();
    }
}
