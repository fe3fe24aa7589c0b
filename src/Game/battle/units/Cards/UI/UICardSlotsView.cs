/*
 * Runs a card choice on a row of reels. Slots has to be filled before Awake, which numbers the
 * reels; SetupCards then puts a face on each, and RollAndWaitForSelectionAsync does the rest. That
 * call shows the panel, starts the reels in turn, races one roll-then-click wait per eligible
 * reel, stops the others once a wait wins and fades the panel out. The token source in _choice
 * ties those waits together, so a newer call, the caller's token or the view's destruction ends
 * them. Dead reels are passed over, which lets a partly filled row work.
 */
using Fenrook.Audio;
using Fenrook.Engine;
using Fenrook.Extensions;

namespace Fenrook.Battle.Cards.UI;

/// <summary>The card picker panel: one reel per option, spun one after the other; the first click on a stopped reel chooses.</summary>
public sealed class UICardSlotsView : Component
{
    public const float TutorialTapDelay = 1f;

    /// <summary>
    /// One delegate instance serves both subscribing and unsubscribing on the reels.
    /// </summary>
    private readonly Action _onSpringStopped;
    private UICardSlot[] _slots = [];
    private CardsConfig? _cardsConfig;
    private bool _rollDown = true;
    private float _slotRollDelay = 0.1f;
    private float _fadeDuration = 0.3f;
    private CanvasGroup? _canvasGroup;
    private AudioService? _audioService;
    /// <summary>
    /// Set while a choice runs. OnDestroy and a newer call cancel through it.
    /// </summary>
    private CancellationTokenSource? _choice;
    private bool _initialized;

    public UICardSlotsView() => _onSpringStopped = OnSpringStopped;

    public UICardSlot[] Slots
    {
        get => _slots;
        // Null becomes an empty array, so the loops over the reels need no null check.
        set => _slots = value ?? [];
    }

    public CardsConfig? CardsConfig
    {
        get => _cardsConfig;
        set => _cardsConfig = value;
    }

    public bool RollDown
    {
        get => _rollDown;
        set => _rollDown = value;
    }

    public float SlotRollDelay
    {
        get => _slotRollDelay;
        set => _slotRollDelay = value;
    }

    public float FadeDuration
    {
        get => _fadeDuration;
        set => _fadeDuration = value;
    }

    public CanvasGroup? CanvasGroup
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    public void Construct(AudioService audioService) => _audioService = audioService;

    /// <summary>
    /// Pairs reels and cards by index. With three reels and two cards, reel 2 is cleared; cards
    /// beyond the last reel are ignored.
    /// </summary>
    public void SetupCards(Card[] cards)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            if (!slot.IsAlive())
            {
                continue;
            }

            // A missing card, an unknown card type, a missing config or a missing prefab ends as
            // null here, and the reel is cleared so that it does not keep an old face.
            var face = i < cards.Length && cards[i] is not null ? CreateUICard(cards[i]) : null;
            if (face is not null)
            {
                slot.SetCard(face);
            }
            else
            {
                slot.ClearCard();
            }
        }
    }

    /// <summary>Spins the reels and returns the index of the first reel clicked, or -1 when cancelled.</summary>
    public async ValueTask<int> RollAndWaitForSelectionAsync(int[]? forcedCardIndices, CancellationToken cancellationToken)
    {
        // Shown instantly because the reels have to be visible and clickable before the first one
        // starts.
        await ShowAsync(true);

        // Every wait of this choice takes its token, so none outlives the choice or the view.
        _choice?.Cancel();
        _choice?.Dispose();
        using var choice = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, DestroyCancellationToken);
        _choice = choice;
        try
        {
            // One random offset is shared by the row, and each reel adds its index times the reel
            // height. With a height of 200 and an offset of 50, reels 0, 1 and 2 get 50, 250 and
            // 450.
            float r = CalculateSharedRandomOffset();
            float reelHeight = _slots.Length > 0 && _slots[0].IsAlive() ? _slots[0].GetTotalHeight : 0f;
            var waits = new List<ValueTask<int>>(_slots.Length);
            for (int i = 0; i < _slots.Length; i++)
            {
                if (_slots[i].IsAlive())
                {
                    _slots[i].StartRoll(_rollDown, r + (i * reelHeight));
                }

                // A reel a tutorial pick does not force gets no click wait, and the next starts at once.
                if (forcedCardIndices is not null && Array.IndexOf(forcedCardIndices, i) < 0)
                {
                    continue;
                }

                // The wait starts now and is awaited later, so an early reel can be clicked while
                // later ones are still waiting to start.
                waits.Add(WaitForSlotRollAndClickAsync(i, forcedCardIndices is not null, choice.Token));

                // The stagger comes between reels, so nothing is waited after the last one.
                if (i < _slots.Length - 1)
                {
                    // The delay is cut to whole milliseconds: 0.1239 s becomes 123 and then 0.123
                    // s.
                    await FrameTask.Delay((int)(_slotRollDelay * 1000f) / 1000f, choice.Token);
                    if (cancellationToken.IsCancellationRequested)
                    {
                        return -1;
                    }
                }
            }

            // Happens when there are no reels, or when no forced index matches one, such as a
            // forced 7 in a row of three. There would be nothing to race.
            if (waits.Count == 0)
            {
                return -1;
            }

            var (_, chosen) = await FrameTask.WhenAny<int>([.. waits]);
            StopAllRollingAndCleanup(chosen);
            // Ends the losing waits before the fade, so no second click is taken while the panel
            // closes.
            choice.Cancel();
            if (_canvasGroup.IsAlive())
            {
                // A fade still running on the group would compete with the hide tween for the same
                // alpha.
                Tweens.Kill(_canvasGroup);
            }

            await HideAsync(false);
            return chosen;
        }
        catch (OperationCanceledException)
        {
            // Cancellation by the caller, by the view's destruction or by a newer call is turned
            // into -1, so callers test the result instead of catching.
            return -1;
        }
        finally
        {
            // Covers the early exits too, where waits already started would otherwise go on.
            choice.Cancel();
            // A newer call may have stored its own source by now; that one must stay.
            if (ReferenceEquals(_choice, choice))
            {
                _choice = null;
            }

            // The view can be destroyed during an await, and its reels are then left alone.
            if (!IsDestroyed)
            {
                foreach (var slot in _slots)
                {
                    if (slot.IsAlive())
                    {
                        slot.CancelClickListening();
                        slot.ToggleTutorial(false);
                    }
                }
            }
        }
    }

    /// <summary>Waits until reel i rests (a tutorial reel a second more), then for its click.</summary>
    public async ValueTask<int> WaitForSlotRollAndClickAsync(int slotIndex, bool showTutorialTap, CancellationToken cancellationToken)
    {
        var slot = _slots[slotIndex];
        if (!slot.IsAlive())
        {
            // A dead reel never yields a click. This wait ends only by cancellation, so it cannot
            // win the race against live reels.
            await FrameTask.WaitUntil(static () => false, FramePhase.Update, cancellationToken);
        }

        await slot.WaitForRollCompleteAsync(cancellationToken);
        if (showTutorialTap)
        {
            await FrameTask.Delay(TutorialTapDelay, cancellationToken);
            slot.ToggleTutorial(true);
        }

        try
        {
            return await slot.WaitForClickAsync(cancellationToken);
        }
        finally
        {
            // Runs on a click and on cancellation alike, so the tutorial mark does not outlast the
            // wait.
            slot.ToggleTutorial(false);
        }
    }

    /// <summary>
    /// Stops the live reels where they are and drops the click listeners of those not selected. An
    /// index that matches no reel, such as -1, drops them all.
    /// </summary>
    public void StopAllRollingAndCleanup(int selectedSlotIndex)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            if (!slot.IsAlive())
            {
                continue;
            }

            slot.StopRollingImmediately();
            if (i != selectedSlotIndex)
            {
                slot.CancelClickListening();
            }
        }
    }

    public float CalculateSharedRandomOffset()
    {
        if (_slots.Length == 0 || !_slots[0].IsAlive())
        {
            return 0f;
        }

        // Measured on the first reel and kept within 80% of its height: a height of 200 gives an
        // offset from 0 to 160.
        return GameRandom.Range(0f, 0.8f * _slots[0].GetTotalHeight);
    }

    public void ClearAllCards()
    {
        foreach (var slot in _slots)
        {
            if (slot.IsAlive())
            {
                slot.ClearCard();
            }
        }
    }

    /// <summary>
    /// Activates the object first and accepts input from the start of the fade, not from its end.
    /// Without a canvas group the panel is simply switched on.
    /// </summary>
    public async ValueTask ShowAsync(bool instantly)
    {
        SceneObject.SetActive(true);
        if (!_canvasGroup.IsAlive())
        {
            return;
        }

        _canvasGroup.Interactable = true;
        _canvasGroup.BlocksRaycasts = true;
        if (instantly)
        {
            _canvasGroup.Alpha = 1f;
            return;
        }

        await _canvasGroup.TweenAlpha(1f, _fadeDuration).SetUnscaled().ToAwaitable();
    }

    public async ValueTask HideAsync(bool instantly)
    {
        if (_canvasGroup.IsAlive())
        {
            // Input goes off before the fade, so a click on the fading panel does nothing.
            _canvasGroup.Interactable = false;
            _canvasGroup.BlocksRaycasts = false;
            if (instantly)
            {
                _canvasGroup.Alpha = 0f;
            }
            else
            {
                await _canvasGroup.TweenAlpha(0f, _fadeDuration).SetUnscaled().ToAwaitable();
            }
        }

        // The fade is awaited, so the view may be gone by the time this runs.
        if (!IsDestroyed)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Waiting for the reels one after another still ends with the slowest, because a reel that
    /// stopped earlier no longer holds the loop up.
    /// </summary>
    public async ValueTask WaitForAllRollsCompleteAsync(CancellationToken cancellationToken)
    {
        foreach (var slot in _slots)
        {
            if (slot.IsAlive())
            {
                await slot.WaitForRollCompleteAsync(cancellationToken);
            }
        }
    }

    public async ValueTask<int> WaitForAnySlotClickAsync(CancellationToken cancellationToken)
    {
        using var any = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var waits = new List<ValueTask<int>>(_slots.Length);
        foreach (var slot in _slots)
        {
            if (slot.IsAlive())
            {
                waits.Add(slot.WaitForClickAsync(any.Token));
            }
        }

        try
        {
            var (_, index) = await FrameTask.WhenAny<int>([.. waits]);
            return index;
        }
        finally
        {
            // The first click decides; this releases the waits on the other reels, also when the
            // caller cancels.
            any.Cancel();
        }
    }

    protected override void Awake() => InitializeSlots();

    protected override void Start() => HideAsync(true).Forget();

    protected override void OnDestroy()
    {
        _choice?.Cancel();
        foreach (var slot in _slots)
        {
            // Tests for null rather than for being alive, so a reel destroyed before the view is
            // unsubscribed as well.
            if (slot is not null)
            {
                slot.SpringStopped -= _onSpringStopped;
            }
        }
    }

    /// <summary>
    /// Runs once. Reels put into Slots afterwards get no index and no stop sound from here.
    /// </summary>
    private void InitializeSlots()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].IsAlive())
            {
                _slots[i].Initialize(i);
                _slots[i].SpringStopped += _onSpringStopped;
            }
        }
    }

    private void OnSpringStopped()
    {
        // Without Construct the reels stop silently.
        if (_audioService is not null)
        {
            _audioService.PlaySoundNonSpatial(_audioService.GenericAudioLibrary.CardRollStopSound);
        }
    }

    /// <summary>
    /// Chooses prefab and texts by card type. A deployment card uses the prefab of its own tier;
    /// the three heal cards share one prefab and differ in config and tier, Rare for the all-squads
    /// heal and Uncommon for the other two.
    /// </summary>
    private UICard? CreateUICard(Card card)
    {
        if (_cardsConfig is null)
        {
            return null;
        }

        switch (card)
        {
            case DeploymentCard deployment:
                {
                    var face = Spawn(_cardsConfig.GetTierCardPrefabs(deployment.Tier).DeploymentCardPrefab);
                    face?.SetupDeploymentCard(deployment.Character.CharacterName, deployment.Amount, deployment.Tier, deployment.Character.CardIcon);
                    return face;
                }

            case HealOneSquadCard:
                return AbilityFace(_cardsConfig.HealOneSquadAbilityConfig, DeploymentTierType.Uncommon);
            case HealSpecificSquadCard:
                return AbilityFace(_cardsConfig.HealSpecificSquadAbilityConfig, DeploymentTierType.Uncommon);
            case HealAllSquadsCard:
                return AbilityFace(_cardsConfig.HealAllSquadsAbilityConfig, DeploymentTierType.Rare);
            default:
                return null;
        }
    }

    private UICard? AbilityFace(CardAbilityConfig? config, DeploymentTierType tier)
    {
        // The config is known to be set here, as CreateUICard returns earlier without it.
        var face = Spawn(_cardsConfig!.GetSpecialCardPrefab(SpecialCardType.Heal).CardPrefab);
        // With no ability config the face is still made, with no name or icon and a heal share of
        // 1.
        face?.SetupAbilityCard(config?.CardName, HealPercentText.Format(config?.HealPercent ?? 1f), tier, config?.CardIcon);
        return face;
    }

    private UICard? Spawn(ObjectTemplate? template)
    {
        if (template is null)
        {
            return null;
        }

        var face = Instantiate(template, SceneObject.Transform);
        return face.GetComponent<UICard>();
    }
}
