/*
 * Builds the object graph of one turn-based battle. The constructor only stores the services after
 * refusing nulls; the work happens in Create, which wraps most of them in turn views and hands the
 * rest over as they are. Two objects tie the graph together: one squad view goes to the flow, the
 * aim view and the card view, and one AimingSquadService goes to both the aim view and the aiming
 * input view. The factory keeps no reference to a finished flow, so running and disposing it falls
 * to the caller.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Commands;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Squads;
using Fenrook.Battle.TeamsHealthBars;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Battle;

/// <summary>Makes the turn-based flow from the battle's services, each seen through the turns' own view of it.</summary>
public sealed class BattleFlowFactory : IBattleFlowFactory
{
    private readonly SquadService _squadService;
    private readonly NavigationSurface _navMeshSurface;
    private readonly LevelSelectionService _levelSelectionService;
    private readonly BattleCameraService _battleCameraService;
    private readonly CharacterAimService _characterAimService;
    private readonly ProjectileService _projectileService;
    private readonly AimingInputFactory _aimingInputFactory;
    private readonly InputABService _inputABService;
    private readonly CardService _cardService;
    private readonly UICardUseMeter _cardUseMeter;
    private readonly UICardSlotsView _cardSlotsView;
    private readonly UIPickSquadView _pickSquadView;
    private readonly ILoggerFactory _loggerFactory;
    private readonly TeamsHealthBarsService _teamsHealthBarsService;
    /// <summary>
    /// Goes into both the aim view and the aiming input view in Create. The two must receive this
    /// same object, since whatever one of them changes on it has to be seen by the other.
    /// </summary>
    private readonly AimingSquadService _aimingSquads;

    /// <summary>
    /// A null argument fails here, under the name of its parameter, rather than later in the middle
    /// of Create. Nothing is called on the services yet.
    /// </summary>
    public BattleFlowFactory(
        SquadService squadService,
        NavigationSurface navMeshSurface,
        LevelSelectionService levelSelectionService,
        BattleCameraService battleCameraService,
        CharacterAimService characterAimService,
        ProjectileService projectileService,
        AimingInputFactory aimingInputFactory,
        InputABService inputABService,
        CardService cardService,
        UICardUseMeter cardUseMeter,
        UICardSlotsView cardSlotsView,
        UIPickSquadView pickSquadView,
        ILoggerFactory loggerFactory,
        TeamsHealthBarsService teamsHealthBarsService,
        AimingSquadService aimingSquads)
    {
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _navMeshSurface = navMeshSurface ?? throw new ArgumentNullException(nameof(navMeshSurface));
        _levelSelectionService = levelSelectionService ?? throw new ArgumentNullException(nameof(levelSelectionService));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _characterAimService = characterAimService ?? throw new ArgumentNullException(nameof(characterAimService));
        _projectileService = projectileService ?? throw new ArgumentNullException(nameof(projectileService));
        _aimingInputFactory = aimingInputFactory ?? throw new ArgumentNullException(nameof(aimingInputFactory));
        _inputABService = inputABService ?? throw new ArgumentNullException(nameof(inputABService));
        _cardService = cardService ?? throw new ArgumentNullException(nameof(cardService));
        _cardUseMeter = cardUseMeter ?? throw new ArgumentNullException(nameof(cardUseMeter));
        _cardSlotsView = cardSlotsView ?? throw new ArgumentNullException(nameof(cardSlotsView));
        _pickSquadView = pickSquadView ?? throw new ArgumentNullException(nameof(pickSquadView));
        _loggerFactory = loggerFactory ?? throw new ArgumentNullException(nameof(loggerFactory));
        _teamsHealthBarsService = teamsHealthBarsService ?? throw new ArgumentNullException(nameof(teamsHealthBarsService));
        _aimingSquads = aimingSquads ?? throw new ArgumentNullException(nameof(aimingSquads));
    }

    /// <summary>
    /// Each call makes fresh views and a fresh flow over the same stored services, so state held by
    /// the services carries over between flows while state held by a view does not.
    /// </summary>
    public IBattleFlow Create(BattleType battleType)
    {
        // The type is tested before anything is made, so a refused type leaves no half-built views
        // behind. A new battle type needs its own branch here, or it ends in this exception.
        if (battleType != BattleType.TurnBased)
        {
            throw new ArgumentOutOfRangeException(nameof(battleType), battleType, "Only turn-based battles have a flow.");
        }

        // Kept in a local because three constructors below take it. Making a view inside each call
        // instead would give the flow, the aiming and the cards separate views, and anything a
        // view remembers would no longer be shared.
        var turnSquads = new SquadServiceTurnView(_squadService);
        // The arguments are matched by position, and the camera service, use meter, pick-squad
        // view, logger factory and team health bars go in without a view around them.
        return new TurnBasedBattleFlow(
            turnSquads,
            new NavigationSurfaceUpdate(_navMeshSurface),
            new LevelSelectionTurnSource(_levelSelectionService),
            _battleCameraService,
            new AimServiceTurnView(_characterAimService, turnSquads, _aimingSquads),
            new ProjectileServiceTurnView(_projectileService),
            new AimingInputFactoryTurnView(_aimingInputFactory, _aimingSquads),
            new InputABTurnView(_inputABService),
            new CardServiceTurnView(_cardService, turnSquads),
            _cardUseMeter,
            new CardSlotsTurnView(_cardSlotsView),
            _pickSquadView,
            _loggerFactory,
            _teamsHealthBarsService);
    }
}
