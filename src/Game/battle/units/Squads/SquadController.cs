/*
 * Keeps one squad's characters and what is derived from their list. MakeCharacter subscribes to a
 * character's damage, applies the cooldown effect and appends it; DestroyCharacter takes it out
 * again and either schedules the re-placement of the survivors or ends the squad. Tick runs the
 * characters first, then the delay that leads to RepositionAllCharacters, and last moves the
 * centre object to their average position. IsEliminated marks a finished squad, whose centre
 * object is destroyed by then.
 */
using System.Numerics;
using Fenrook.Audio;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Engine;
using Prototypes.Tarnby;

namespace Fenrook.Battle.Squads;

/// <summary>
/// One squad on the field: its characters in formation on one slot, the centre object the cameras
/// and the aiming look at, its aiming limits and last aim, the cooldown effect, and the deaths of
/// its characters. Made and ticked by the squad service.
/// </summary>
public sealed partial class SquadController : ISquadController
{
    /// <summary>Seconds between a character's removal and the re-placement of the survivors.</summary>
    public const float RepositionDelay = 1.2f;

    public const int DeathEffectPrewarmCount = 10;

    /// <summary>
    /// The order carries meaning: re-placement uses the index as the slot, and the placement of new
    /// characters relies on the old ones coming first.
    /// </summary>
    private readonly List<Character> _characters = [];
    private readonly DamageableMapperService _damageableMapper;
    private readonly HealthBarService _healthBarService;
    private readonly VisualEffectsService _visualEffectsService;
    private readonly FloatingCounterService _floatingCounterService;
    private readonly AudioService _audioService;
    /// <summary>
    /// Owned by the squad: made in the constructor and destroyed with the last character or by
    /// MarkEliminated. Code that moves it checks first that it is still alive.
    /// </summary>
    private readonly SceneObject _centerObject;
    private readonly Transform _centerTransform;
    private readonly SquadConfig _squadConfig;
    private readonly SquadSlotView _slotView;
    private readonly SquadSpawner _squadSpawner;
    private readonly float _minHorizontalAimingAngle;
    private readonly float _maxHorizontalAimingAngle;
    private readonly bool _hasHorizontalAimingLimits;
    private readonly AimingCameraConfig? _aimingCameraConfig;
    /// <summary>
    /// Seconds left until the re-placement; it counts down in Tick and has a meaning only while
    /// _needsRepositioning is set.
    /// </summary>
    private float _repositionDelayTimer;
    private bool _needsRepositioning;
    /// <summary>
    /// Remembered so that characters who join during a cooldown show the effect like the rest.
    /// </summary>
    private bool _isCooldownEffectActive;

    public SquadController(
        Transform spawnPoint,
        SquadSlotView slotView,
        SquadConfig squadConfig,
        Team team,
        DamageableMapperService damageableMapper,
        HealthBarService healthBarService,
        VisualEffectsService visualEffectsService,
        FloatingCounterService floatingCounterService,
        AudioService audioService,
        SquadSpawner squadSpawner,
        float minHorizontalAimingAngle,
        float maxHorizontalAimingAngle,
        bool hasHorizontalAimingLimits,
        AimingCameraConfig? aimingCameraConfig)
    {
        SpawnPoint = spawnPoint ?? throw new ArgumentNullException(nameof(spawnPoint));
        _slotView = slotView ?? throw new ArgumentNullException(nameof(slotView));
        _squadConfig = squadConfig ?? throw new ArgumentNullException(nameof(squadConfig));
        Team = team;
        _damageableMapper = damageableMapper ?? throw new ArgumentNullException(nameof(damageableMapper));
        _healthBarService = healthBarService ?? throw new ArgumentNullException(nameof(healthBarService));
        _visualEffectsService = visualEffectsService ?? throw new ArgumentNullException(nameof(visualEffectsService));
        _floatingCounterService = floatingCounterService ?? throw new ArgumentNullException(nameof(floatingCounterService));
        _audioService = audioService ?? throw new ArgumentNullException(nameof(audioService));
        _squadSpawner = squadSpawner ?? throw new ArgumentNullException(nameof(squadSpawner));
        _minHorizontalAimingAngle = minHorizontalAimingAngle;
        _maxHorizontalAimingAngle = maxHorizontalAimingAngle;
        _hasHorizontalAimingLimits = hasHorizontalAimingLimits;
        _aimingCameraConfig = aimingCameraConfig;

        // Made after the null checks, so a refused argument leaves no stray object in the scene.
        // It starts on the spawn point, which gives the centre a position and heading while the
        // squad is still empty.
        _centerObject = new SceneObject("SquadCenter_" + team);
        _centerTransform = _centerObject.Transform;
        _centerTransform.SetPositionAndRotation(spawnPoint.Position, spawnPoint.Rotation);
        if (squadConfig.DeathEffectPrefab.IsAlive())
        {
            visualEffectsService.Prewarm(squadConfig.DeathEffectPrefab, DeathEffectPrewarmCount);
        }
    }

    public event Action<SquadController>? SquadDamaged;

    public Transform SpawnPoint { get; }

    public Team Team { get; }

    public bool IsEliminated { get; set; }

    /// <summary>The last completed aim, relative to the centre's flattened heading.</summary>
    public Vector3 AimDirection { get; set; }

    public SquadConfig SquadConfig => _squadConfig;

    public ComponentReferenceCharacterView? PrefabReference => _squadConfig.PrefabReference;

    public CharacterConfig? CharacterConfig => _squadConfig.CharacterConfig;

    public AimingAngleConfig VerticalAiming => _squadConfig.VerticalAiming;

    public float MinHorizontalAimingAngle => _minHorizontalAimingAngle;

    public float MaxHorizontalAimingAngle => _maxHorizontalAimingAngle;

    public bool HasHorizontalAimingLimits => _hasHorizontalAimingLimits;

    public AimingCameraConfig? AimingCameraConfig => _aimingCameraConfig;

    public BoxCollider? SelectionCollider => _slotView.BoxCollider;

    public SquadSlotView SlotView => _slotView;

    public Transform CenterTransform => _centerTransform;

    /// <summary>The squad's own list, in the order the characters joined.</summary>
    public List<Character> GetCharacters() => _characters;

    IReadOnlyList<ICharacter> ISquadController.GetCharacters() => _characters;

    /// <summary>
    /// Central by list order, not by position on the field: index 2 of 5, index 2 of 4, index 0 of
    /// 1.
    /// </summary>
    public Character? GetCentralCharacter() => _characters.Count == 0 ? null : _characters[_characters.Count / 2];

    public Vector3 GetCenterPosition() => _centerTransform.Position;

    /// <summary>One character at the spawn point, outside any formation.</summary>
    public void AddCharacter(CharacterView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        // Moved before the centre is updated, so the average counts the newcomer at the spawn
        // point.
        view.Transform.Position = SpawnPoint.Position;
        MakeCharacter(view);
        UpdateCenterPosition();
    }

    public void RemoveCharacter(Character character)
    {
        // A character that is no longer in the list is ignored, so a second removal does nothing.
        int index = _characters.IndexOf(character);
        if (index >= 0)
        {
            DestroyCharacter(character, index);
        }
    }

    /// <summary>
    /// The index must be the character's own place in the list, since the entry is removed by index
    /// alone. RemoveCharacter looks it up and Tick passes its loop index.
    /// </summary>
    public void DestroyCharacter(Character character, int index)
    {
        ArgumentNullException.ThrowIfNull(character);
        // Unsubscribed before the body goes, so a character that has left the squad no longer
        // raises SquadDamaged through it.
        character.Damaged -= OnCharacterDamaged;
        character.Unregister();
        _characters.RemoveAt(index);
        if (character.View.IsAlive())
        {
            // Not awaited: the body shrinks over the next seconds, while the character is already
            // out of the list and counts neither for the centre nor for the formation.
            DestroyCharacterViewAsync(character).Forget();
        }

        if (_characters.Count > 0)
        {
            UpdateCenterPosition();
            ScheduleRepositioning();
        }
        else
        {
            // The last character is gone, so there is nobody to re-place and no average to follow.
            EngineObject.Destroy(_centerObject);
            IsEliminated = true;
        }
    }

    /// <summary>Eliminated without a death: a squad whose characters never came.</summary>
    internal void MarkEliminated()
    {
        // The same end state as after a last death. Later ticks find the centre gone and leave it
        // alone.
        EngineObject.Destroy(_centerObject);
        IsEliminated = true;
    }

    public void ScheduleRepositioning()
    {
        // A further death restarts the wait: with deaths at 0 s and 1 s the survivors move once,
        // at about 2.2 s, rather than twice.
        _needsRepositioning = true;
        _repositionDelayTimer = RepositionDelay;
    }

    /// <summary>The centre follows the average of the characters still in the scene, facing as the spawn point does.</summary>
    public void UpdateCenterPosition()
    {
        if (TryGetCharactersMean(out var mean))
        {
            // Sets the heading too, so an arrival or a death turns the centre back to the spawn
            // point's rotation, whereas Tick changes the position alone.
            _centerTransform.SetPositionAndRotation(mean, SpawnPoint.Rotation);
        }
    }

    /// <summary>
    /// Averages the characters whose views are alive: two at x = 2 and x = 4 beside one whose view
    /// is gone give 3. It returns false when the list is empty, the centre is destroyed or no view
    /// is left, and the callers then leave the centre where it is; the last case also avoids a
    /// division by zero.
    /// </summary>
    private bool TryGetCharactersMean(out Vector3 mean)
    {
        mean = Vector3.Zero;
        if (_characters.Count == 0 || !_centerObject.IsAlive())
        {
            return false;
        }

        var sum = Vector3.Zero;
        int count = 0;
        foreach (var character in _characters)
        {
            if (character.View.IsAlive())
            {
                sum += character.View.Transform.Position;
                count++;
            }
        }

        if (count == 0)
        {
            return false;
        }

        mean = sum / count;
        return true;
    }

    public void TriggerCelebration()
    {
        foreach (var character in _characters)
        {
            character.TriggerCelebrate();
        }
    }

    public void SetCooldownEffectActive(bool active)
    {
        _isCooldownEffectActive = active;
        foreach (var character in _characters)
        {
            character.SetCooldownEffectActive(active);
        }
    }

    public void Tick(float deltaTime)
    {
        // Backwards, because DestroyCharacter removes the entry at i: those that shift down have
        // been ticked already. A forward loop would skip the one that slides into the gap.
        for (int i = _characters.Count - 1; i >= 0; i--)
        {
            var character = _characters[i];
            character.Tick(deltaTime);
            if (character.ShouldBeDestroyed)
            {
                DestroyCharacter(character, i);
            }
        }

        if (_needsRepositioning)
        {
            // A death in the loop above has just set the timer, and this tick's time is taken off
            // it at once: 1.2 becomes 1.18 with a step of 0.02.
            _repositionDelayTimer -= deltaTime;
            if (_repositionDelayTimer <= 0f)
            {
                _needsRepositioning = false;
                RepositionAllCharacters();
            }
        }

        // Between arrivals and deaths the characters still move: they walk back to their slots, are
        // thrown, and sink as the ground is carved under them. The centre, which cameras frame and
        // bots aim at, keeps up with them; its heading is left alone, since aiming turns it.
        if (TryGetCharactersMean(out var mean))
        {
            _centerTransform.Position = mean;
        }
    }

    /// <summary>
    /// Both AddCharacter and the formation placement make their characters here. The new one goes
    /// to the end of the list, and the caller sets its position and updates the centre.
    /// </summary>
    private Character MakeCharacter(CharacterView view)
    {
        var character = new Character(
            _squadConfig.CharacterConfig!,
            view,
            _damageableMapper,
            _healthBarService,
            _visualEffectsService,
            _floatingCounterService,
            _audioService,
            Team);
        character.Damaged += OnCharacterDamaged;
        character.SetCooldownEffectActive(_isCooldownEffectActive);
        _characters.Add(character);
        return character;
    }

    /// <summary>
    /// A named method, so that the unsubscribing in DestroyCharacter matches the subscription made
    /// in MakeCharacter.
    /// </summary>
    private void OnCharacterDamaged(Character character) => SquadDamaged?.Invoke(this);
}
