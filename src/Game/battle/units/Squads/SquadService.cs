/*
 * Keeps the squads and slot views of both teams and drives the squads once per tick. Tick advances
 * each squad, drops the eliminated ones, reports a team whose list has become empty, and finally
 * turns the visible badges towards the camera. The maps filled here are the shared state behind
 * the lookups and the ring and badge switching. Damage events and the player's choice of target
 * are remembered as single references for others to read.
 */
using Fenrook.Audio;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Engine;
using Fenrook.Levels;
using Prototypes.Tarnby;

namespace Fenrook.Battle.Squads;

/// <summary>
/// The squads of both teams for one battle: slot views, squads by slot, cooldowns in turns, rings
/// and badges, the lookups of the turn commands, cards, bot and aiming, the last damaged squad,
/// and <see cref="TeamEliminated"/> when a side's last squad is removed.
/// </summary>
public sealed partial class SquadService : ITickable, IDisposable, ISquadCharacterCounts, ISquadSetup, ISquadService
{
    /// <summary>
    /// A team has no key before its first squad; after its last one is gone from the list, the
    /// empty list stays, so a found key doesn't prove that squads are left.
    /// </summary>
    private readonly Dictionary<Team, List<SquadController>> _squadsByTeam = [];
    /// <summary>
    /// Keyed by team, then by slot number. Tick removes squads but not these entries, so a slot
    /// outlives the squad that stood on it.
    /// </summary>
    private readonly Dictionary<Team, Dictionary<int, SquadSlotView>> _slotViews = [];
    private readonly List<SquadCooldownEntry> _cooldowns = [];
    private readonly CharacterFactory _characterFactory;
    private readonly DamageableMapperService _damageableMapper;
    private readonly HealthBarService _healthBarService;
    private readonly FloatingCounterService _floatingCounterService;
    private readonly SquadSpawner _squadSpawner;
    private readonly ICurrentLevelSource _levelSelectionService;
    private readonly VisualEffectsService _visualEffectsService;
    private readonly BattleCameraService _battleCameraService;
    private readonly SquadSlotView _squadSlotViewPrefab;
    private readonly SquadsCollectionConfig _squadsCollectionConfig;
    private readonly AudioService _audioService;
    /// <summary>
    /// Assign it through SetPlayerPreferredTarget, which moves the indicator along with the
    /// reference.
    /// </summary>
    private SquadController? _playerPreferredTarget;
    private SquadController? _lastDamagedSquad;

    // The order the teams' lists were made in: the tick walks teams in it.
    private readonly List<Team> _teamOrder = [];

    /// <summary>
    /// Rejects a null dependency at once, so that a wiring mistake shows at construction and not in
    /// the middle of a battle. The spawner is the one helper built here, on the same character
    /// factory.
    /// </summary>
    public SquadService(
        CharacterFactory characterFactory,
        DamageableMapperService damageableMapper,
        HealthBarService healthBarService,
        FloatingCounterService floatingCounterService,
        ICurrentLevelSource levelSelectionService,
        VisualEffectsService visualEffectsService,
        BattleCameraService battleCameraService,
        SquadSlotView squadSlotViewPrefab,
        SquadsCollectionConfig squadsCollectionConfig,
        AudioService audioService)
    {
        _characterFactory = characterFactory ?? throw new ArgumentNullException(nameof(characterFactory));
        _damageableMapper = damageableMapper ?? throw new ArgumentNullException(nameof(damageableMapper));
        _healthBarService = healthBarService ?? throw new ArgumentNullException(nameof(healthBarService));
        _floatingCounterService = floatingCounterService ?? throw new ArgumentNullException(nameof(floatingCounterService));
        _levelSelectionService = levelSelectionService ?? throw new ArgumentNullException(nameof(levelSelectionService));
        _visualEffectsService = visualEffectsService ?? throw new ArgumentNullException(nameof(visualEffectsService));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _squadSlotViewPrefab = squadSlotViewPrefab ?? throw new ArgumentNullException(nameof(squadSlotViewPrefab));
        _squadsCollectionConfig = squadsCollectionConfig ?? throw new ArgumentNullException(nameof(squadsCollectionConfig));
        _audioService = audioService ?? throw new ArgumentNullException(nameof(audioService));
        _squadSpawner = new SquadSpawner(characterFactory);
    }

    /// <summary>Raised in the tick when a team's last squad has been removed.</summary>
    public event Action<Team>? TeamEliminated;

    /// <summary>
    /// The most characters one squad of a character type may hold (the cards' deployment limit);
    /// deployments that overlap are cut to it when their characters join. Unset: no limit.
    /// </summary>
    public Func<CharacterConfig, int>? MaxUnitsLookup { get; set; }

    public void Tick()
    {
        float dt = Time.DeltaTime;
        // An index loop, unlike foreach, doesn't throw if a team is added to the list while squads
        // tick. Each team listed here must have its entry in _squadsByTeam, because the indexer
        // below throws without one.
        for (int t = 0; t < _teamOrder.Count; t++)
        {
            var team = _teamOrder[t];
            var squads = _squadsByTeam[team];
            // Runs backwards so that RemoveAt skips nobody: removing index 1 of 3 moves the old
            // index 2 down to 1, and that squad has already ticked.
            for (int i = squads.Count - 1; i >= 0; i--)
            {
                var squad = squads[i];
                squad.Tick(dt);
                if (!squad.IsEliminated)
                {
                    continue;
                }

                // Detached before removal, so a squad that has left can no longer make itself the
                // last damaged one through this handler.
                squad.SquadDamaged -= OnSquadDamaged;
                squads.RemoveAt(i);
                if (ReferenceEquals(_playerPreferredTarget, squad))
                {
                    // Clearing through the setter also turns off the indicator on the slot, which
                    // would otherwise stay lit without a squad.
                    SetPlayerPreferredTarget(null);
                }

                // Checked after the removal, so handlers of the event already find the team's list
                // empty.
                if (squads.Count == 0)
                {
                    TeamEliminated?.Invoke(team);
                }
            }
        }

        UpdateStatusBadgeRotations();
    }

    /// <summary>Nothing to release: slot views, centres and characters go with the battle scene.</summary>
    public void Dispose()
    {
    }

    public void RemoveSquad(SquadController squad)
    {
        ArgumentNullException.ThrowIfNull(squad);
        // The squad's team must already have a list, or the indexer throws; a squad that isn't in
        // the list changes nothing.
        _squadsByTeam[squad.Team].Remove(squad);
    }

    /// <summary>
    /// Sums the characters the squads hold at the moment of the call; an unknown team and an empty
    /// list both give 0.
    /// </summary>
    public int CountCharacters(Team team)
    {
        if (!_squadsByTeam.TryGetValue(team, out var squads))
        {
            return 0;
        }

        int total = 0;
        foreach (var squad in squads)
        {
            total += squad.GetCharacters().Count;
        }

        return total;
    }

    /// <summary>
    /// Null until a squad reports damage. The value is kept until the next report replaces it or
    /// ClearLastDamagedSquad resets it, so reading doesn't consume it.
    /// </summary>
    public SquadController? GetLastDamagedSquad() => _lastDamagedSquad;

    public void ClearLastDamagedSquad() => _lastDamagedSquad = null;

    public SquadController? GetPlayerPreferredTarget() => _playerPreferredTarget;

    public void SetPlayerPreferredTarget(SquadController? targetSquad)
    {
        // The old indicator goes off before the new one goes on. Setting the same squad again
        // therefore leaves it lit; the reverse order would end with it dark. Null only clears.
        if (_playerPreferredTarget is not null)
        {
            _playerPreferredTarget.SlotView.DeactivatePreferredTargetIndicator();
        }

        _playerPreferredTarget = targetSquad;
        targetSquad?.SlotView.ActivatePreferredTargetIndicator();
    }

    public void HealSquad(SquadController squad, float healAmount)
    {
        ArgumentNullException.ThrowIfNull(squad);
        foreach (var character in squad.GetCharacters())
        {
            // Each character receives the full amount, not a share: 10 for a squad of three means
            // three calls with 10.
            character.Heal(healAmount);
        }
    }

    private void UpdateStatusBadgeRotations()
    {
        var camera = _battleCameraService.Camera;
        if (!camera.IsAlive())
        {
            return;
        }

        // Badges copy the camera's rotation instead of aiming at its position, so all visible ones
        // stay parallel to the view. Hidden badges are skipped, and a badge gets its rotation at
        // the next tick after it is shown.
        var rotation = camera.Transform.Rotation;
        foreach (var views in _slotViews.Values)
        {
            foreach (var view in views.Values)
            {
                if (view.IsStatusBadgeVisible)
                {
                    view.UpdateStatusBadgeRotation(rotation);
                }
            }
        }
    }

    private void OnSquadDamaged(SquadController squad) => _lastDamagedSquad = squad;
}
