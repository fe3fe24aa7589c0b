using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Commands;
using Fenrook.Battle.ResultScreen;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.SceneManagement;

namespace Fenrook.Game.Tests.Battle.Game;

/// <summary>
/// Plays the player's side of the real battle scene by scripted mouse input, one input a frame:
/// clicks a card reel when the reels wait, taps a lit placement slot, holds a press on an available
/// squad's slot, drags to planned aim values and releases, and clicks the claim button of the result
/// screen. Its choices come from the bot's own rules given the player's side (the bot's card and slot
/// choice, a random available squad, the bot's aim plan); on a tutorial level it aims at the tutorial
/// angles and takes the forced cards. Call <see cref="Tick"/> once before every stepped frame.
/// </summary>
public sealed partial class MousePlayerDriver
{
    private readonly GameEngine _engine;
    private readonly ScriptedInput _input;
    private readonly Queue<Action> _plan = new();
    private Scene? _scene;
    private BattleLifetimeScope? _scope;
    private SquadService? _squads;
    private AimingSquadService? _aimingSquads;
    private CharacterAimService? _aim;
    private BattleCameraService? _cameras;
    private UICardSlotsView? _reels;
    private UIAimCancelView? _cancelView;
    private LevelSelectionService? _levels;
    private InputABService? _inputModes;
    private CardService? _cards;
    private SquadServiceTurnView? _turnSquads;
    private BotDeploymentSelector? _botCards;
    private Vector2 _pointer;
    private bool _held;

    public MousePlayerDriver(GameEngine engine, ScriptedInput input)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _input = input ?? throw new ArgumentNullException(nameof(input));
    }

    public int ReelClicks { get; private set; }

    public int SlotTaps { get; private set; }

    public int Selections { get; private set; }

    public int Aims { get; private set; }

    public int Claims { get; private set; }

    /// <summary>The bot's aim settings the player's aims are planned with; null takes the level's own.</summary>
    public EnemyAimingInputConfig? AimConfig { get; set; }

    /// <summary>The values the last aim was planned at (horizontal, vertical, each 0..1).</summary>
    public Vector2 LastPlannedAim { get; private set; }

    /// <summary>Looks at the screen and queues the next input; call once before each stepped frame.</summary>
    public void Tick()
    {
        if (_plan.Count > 0)
        {
            _plan.Dequeue()();
            return;
        }

        if (TryClaim() || !Bind())
        {
            return;
        }

        if (_holding is not null)
        {
            ContinueHold();
        }
        else if (TryClickReel() || TryTapPlacementSlot() || TryHoldSquad())
        {
        }
        else
        {
            TryAim();
        }
    }

    private bool Bind()
    {
        var scene = _engine.Scenes.GetScene(SceneNameConstants.BattleScene);
        if (scene is null || !scene.IsLoaded)
        {
            Unbind();
            return false;
        }

        if (ReferenceEquals(scene, _scene) && _scope is not null && !_scope.IsDestroyed)
        {
            return true;
        }

        Unbind();
        var scope = scene.FindComponent<BattleLifetimeScope>(includeInactive: true);
        if (scope?.Container is not { } container)
        {
            return false;
        }

        _scene = scene;
        _scope = scope;
        _squads = container.Resolve<SquadService>();
        _aimingSquads = container.Resolve<AimingSquadService>();
        _aim = container.Resolve<CharacterAimService>();
        _cameras = container.Resolve<BattleCameraService>();
        _reels = container.Resolve<UICardSlotsView>();
        _cancelView = container.Resolve<UIAimCancelView>();
        _levels = container.Resolve<LevelSelectionService>();
        _inputModes = container.Resolve<InputABService>();
        _cards = container.Resolve<CardService>();
        _turnSquads = new SquadServiceTurnView(_squads);
        _botCards = new BotDeploymentSelector(_turnSquads, 0f, 0f);
        return true;
    }

    /// <summary>Lets go of the battle it last played; the next tick binds to the scene it finds.</summary>
    public void Forget() => Unbind();

    private void Unbind()
    {
        _scene = null;
        _scope = null;
        _squads = null;
        _aimingSquads = null;
        _aim = null;
        _cameras = null;
        _reels = null;
        _cancelView = null;
        _levels = null;
        _inputModes = null;
        _cards = null;
        _turnSquads = null;
        _botCards = null;
        _slotViews.Clear();
        _holding = null;
        _placementPending = false;
        if (_held)
        {
            Up(_pointer);
        }
    }

    private void Down(Vector2 point)
    {
        _pointer = point;
        _held = true;
        _input.PointerDown(point);
    }

    private void Move(Vector2 point)
    {
        _pointer = point;
        _input.PointerMove(point);
    }

    private void Up(Vector2 point)
    {
        _pointer = point;
        _held = false;
        _input.PointerUp(point);
    }

    /// <summary>A press this frame, the release the next, then two frames for the screen to answer.</summary>
    private void Tap(Vector2 point)
    {
        Down(point);
        _plan.Enqueue(() => Up(point));
        _plan.Enqueue(static () => { });
        _plan.Enqueue(static () => { });
    }

    private Vector2 ScreenSize()
    {
        var world = RenderWorld.For(_engine);
        return new Vector2(world.ScreenWidth, world.ScreenHeight);
    }
}
