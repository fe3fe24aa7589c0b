/*
 * Shows one card option as a spinning reel and waits for the player's click on it. SetCard puts
 * the card among blank faces and lays out the motion; StartRoll fades the reel in, and FixedUpdate
 * steps the motion and copies its offsets to the faces until it is idle. The two wait methods poll
 * state that FixedUpdate and the button handler change, so a caller starts the roll, awaits its
 * end and then awaits the click. The face list and the motion share one index order and are
 * refilled together.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Cards.UI;

/// <summary>
/// One reel of the card picker: the option's face between two blank faces, rolled, sprung back and
/// snapped by its <see cref="CardReelMotion"/> in the physics step.
/// </summary>
public sealed class UICardSlot : Component
{
    public const int FakeCardsCount = 2;
    public const float RollVelocity = CardReelMotion.RollVelocity;
    public const int CyclesToComplete = 1;
    public const float SpringStiffness = CardReelMotion.SpringStiffness;
    public const float SpringDamping = CardReelMotion.SpringDamping;
    public const float SpringStopThreshold = CardReelMotion.SpringStopThreshold;
    public const float FadeDuration = 0.3f;

    private readonly List<RectTransform> _allCards = new(FakeCardsCount + 1);
    private readonly CardReelMotion _motion = new(FakeCardsCount + 1);
    /// <summary>
    /// Kept in a field so that adding and removing the listener use the same delegate.
    /// </summary>
    private readonly Action _onSelectButtonClicked;
    private RectTransform? _cardContainer;
    private Button? _selectButton;
    private ObjectTemplate? _fakeCardPrefab;
    private float _targetDistanceOvershoot = 200f;
    private SceneObject? _tutorialRoot;
    private CanvasGroup? _canvasGroup;
    private UICard? _mainCard;
    private int _slotIndex;
    private bool _clickReceived;
    private bool _listening;

    public UICardSlot() => _onSelectButtonClicked = OnSelectButtonClicked;

    /// <summary>
    /// Raised when the spring settles by itself; stopping or clearing the reel ends the motion
    /// without it.
    /// </summary>
    public event Action? SpringStopped;

    public RectTransform? CardContainer
    {
        get => _cardContainer;
        set => _cardContainer = value;
    }

    public Button? SelectButton
    {
        get => _selectButton;
        set => _selectButton = value;
    }

    /// <summary>The blank face: a template whose root carries a <see cref="UICard"/>.</summary>
    public ObjectTemplate? FakeCardPrefab
    {
        get => _fakeCardPrefab;
        set => _fakeCardPrefab = value;
    }

    public float TargetDistanceOvershoot
    {
        get => _targetDistanceOvershoot;
        set => _targetDistanceOvershoot = value;
    }

    public SceneObject? TutorialRoot
    {
        get => _tutorialRoot;
        set => _tutorialRoot = value;
    }

    public CanvasGroup? CanvasGroup
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    public int SlotIndex => _slotIndex;

    public UICard? MainCard => _mainCard;

    /// <summary>The faces in reel order (blank, main, blank).</summary>
    public IReadOnlyList<RectTransform> AllCards => _allCards;

    public CardReelMotion Motion => _motion;

    public float GetTotalHeight => _motion.TotalHeight;

    public bool IsRolling => _motion.IsRolling;

    public bool IsIdle => _motion.IsIdle;

    public bool IsListening => _listening;

    /// <summary>
    /// Puts the slot in its resting state: not clickable, transparent and without the tutorial. The
    /// index given here is what WaitForClickAsync returns.
    /// </summary>
    public void Initialize(int slotIndex)
    {
        _slotIndex = slotIndex;
        if (_selectButton.IsAlive())
        {
            _selectButton.Interactable = false;
        }

        if (_canvasGroup.IsAlive())
        {
            _canvasGroup.Alpha = 0f;
        }

        if (_tutorialRoot.IsAlive())
        {
            _tutorialRoot.SetActive(false);
        }
    }

    /// <summary>
    /// Takes over the card: the next SetCard or clear destroys its scene object, so each call needs
    /// a fresh card. The reel stays transparent until StartRoll fades it in.
    /// </summary>
    public void SetCard(UICard card)
    {
        ClearAllCards();
        _mainCard = card;
        float cardHeight = GetCardHeight(card);
        // The blanks come first, so that the main card can be inserted between them at index 1,
        // the main index given to Layout.
        CreateFakeCards();
        PlaceMainCard(card);
        _motion.Layout(_allCards.Count, 1, cardHeight);
        WriteFaces();
        SetAlpha(0f);
    }

    public void ClearCard()
    {
        ClearAllCards();
        SetAlpha(0f);
    }

    public void ClearAllCards()
    {
        foreach (var face in _allCards)
        {
            if (face.IsAlive())
            {
                Destroy(face.SceneObject);
            }
        }

        // A face not yet placed in the reel is destroyed too.
        if (_mainCard.IsAlive() && !_allCards.Exists(face => face.SceneObject == _mainCard.SceneObject))
        {
            Destroy(_mainCard.SceneObject);
        }

        _allCards.Clear();
        _mainCard = null;
        // Emptying the motion also makes it idle, which lets a pending wait for the roll finish.
        _motion.Clear();
    }

    public void ToggleTutorial(bool isActive)
    {
        if (!_tutorialRoot.IsAlive())
        {
            return;
        }

        _tutorialRoot.SetActive(isActive);
        if (isActive)
        {
            _tutorialRoot.Transform.SetAsLastSibling();
        }
    }

    public void StartRoll(bool rollDown, float sharedRandomOffset)
    {
        if (!_mainCard.IsAlive())
        {
            return;
        }

        if (_canvasGroup.IsAlive())
        {
            // An earlier fade still running would go on writing alpha, so it is ended before the
            // new one starts from 0.
            Tweens.Kill(_canvasGroup);
            _canvasGroup.Alpha = 0f;
            _canvasGroup.TweenAlpha(1f, FadeDuration).SetUnscaled();
        }

        _motion.StartRoll(rollDown, sharedRandomOffset, _targetDistanceOvershoot);
        WriteFaces();
        // No click is taken while the faces move; WaitForClickAsync makes the button interactable
        // again.
        if (_selectButton.IsAlive())
        {
            _selectButton.Interactable = false;
        }
    }

    public void StopRollingImmediately()
    {
        _motion.StopImmediately();
        // The motion only changes numbers, so the snapped offsets must be copied to the faces
        // here; FixedUpdate skips an idle reel.
        WriteFaces();
    }

    /// <summary>
    /// Completes at once when the reel is idle, so call it after StartRoll; called before, it would
    /// not wait for the coming roll.
    /// </summary>
    public ValueTask WaitForRollCompleteAsync(CancellationToken cancellationToken = default) =>
        _motion.IsIdle ? ValueTask.CompletedTask : FrameTask.WaitUntil(() => _motion.IsIdle, FramePhase.Update, cancellationToken);

    /// <summary>Arms the button and waits for its click; the token ends the wait and disarms it.</summary>
    public async ValueTask<int> WaitForClickAsync(CancellationToken cancellationToken = default)
    {
        // Reset before arming, so a click from an earlier wait cannot end this one.
        _clickReceived = false;
        Arm();
        try
        {
            await FrameTask.WaitUntil(() => _clickReceived, FramePhase.Update, cancellationToken);
        }
        finally
        {
            // Runs after a click and after cancellation alike, so the button never stays armed
            // once the wait is over.
            Disarm();
        }

        return _slotIndex;
    }

    /// <summary>
    /// Disarms the button but does not end a pending WaitForClickAsync, which still needs its token
    /// cancelled.
    /// </summary>
    public void CancelClickListening() => Disarm();

    protected override void FixedUpdate()
    {
        if (_motion.IsIdle)
        {
            return;
        }

        bool stopped = _motion.Step(Time.FixedDeltaTime);
        // Written before the event is raised, so handlers find the faces already snapped to their
        // final places.
        WriteFaces();
        if (stopped)
        {
            SpringStopped?.Invoke();
        }
    }

    protected override void OnDestroy() => Disarm();

    private void Arm()
    {
        // Without a live button no click can arrive, and only the token ends the wait.
        if (!_selectButton.IsAlive())
        {
            return;
        }

        _selectButton.Interactable = true;
        // Arming twice must not add the listener twice; the flag records that it is attached.
        if (!_listening)
        {
            _selectButton.AddListener(_onSelectButtonClicked);
            _listening = true;
        }
    }

    /// <summary>
    /// May be called repeatedly or with no live button, as the end of a wait, CancelClickListening
    /// and OnDestroy all come here.
    /// </summary>
    private void Disarm()
    {
        if (_selectButton.IsAlive())
        {
            _selectButton.RemoveListener(_onSelectButtonClicked);
            _selectButton.Interactable = false;
        }

        _listening = false;
    }

    private void OnSelectButtonClicked() => _clickReceived = true;

    /// <summary>
    /// Prefers the rect assigned on the card, then looks for one on its scene object; with neither,
    /// the height is 0.
    /// </summary>
    private static float GetCardHeight(UICard card) =>
        card.RectTransform.IsAlive() ? card.RectTransform.Size.Y : card.SceneObject.GetComponent<RectTransform>()?.Size.Y ?? 0f;

    private void CreateFakeCards()
    {
        for (int i = 0; i < FakeCardsCount; i++)
        {
            if (_fakeCardPrefab is null)
            {
                continue;
            }

            var fake = Instantiate(_fakeCardPrefab, _cardContainer?.Transform);
            var rect = fake.GetComponent<RectTransform>();
            if (rect is not null)
            {
                _allCards.Add(rect);
            }
        }
    }

    private void PlaceMainCard(UICard card)
    {
        var rect = card.RectTransform.IsAlive() ? card.RectTransform : card.SceneObject.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        rect.Transform.SetParent(_cardContainer?.Transform, worldPositionStays: false);
        // With no blanks in the list the index drops to 0, because inserting at 1 into an empty
        // list would throw.
        _allCards.Insert(Math.Min(1, _allCards.Count), rect);
    }

    private void WriteFaces()
    {
        // Face i takes offset i, and the smaller count keeps the loop inside both the list and the
        // laid-out offsets.
        int count = Math.Min(_allCards.Count, _motion.Count);
        for (int i = 0; i < count; i++)
        {
            var face = _allCards[i];
            if (face.IsAlive())
            {
                face.AnchoredPosition = new Vector2(0f, _motion.OffsetOf(i));
            }
        }
    }

    private void SetAlpha(float alpha)
    {
        if (_canvasGroup.IsAlive())
        {
            _canvasGroup.Alpha = alpha;
        }
    }
}
