/*
 * Presents a squad controller to aiming through narrow interfaces, reading nearly everything
 * straight from the controller at each call. It keeps adapters for the character config and the
 * characters, so repeated reads in a tick reuse the same objects. It also serves as its own squad
 * config, handed out by SquadConfig when the controller has one.
 */
using System.Numerics;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters;
using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>A squad controller as aiming reads it; made once per squad by <see cref="AimingSquadService"/>.</summary>
public sealed class AimingSquad : IAimingSquad, IAimingSquadConfig
{
    private readonly SquadController _controller;
    private readonly List<IAimingCharacter> _characters = [];
    private readonly Dictionary<Character, AimingCharacter> _byCharacter = [];
    /// <summary>
    /// Adapter for the config last seen, made on first read and replaced when the controller
    /// returns another config.
    /// </summary>
    private AimingCharacterConfig? _characterConfig;

    public AimingSquad(SquadController controller)
    {
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
    }

    public SquadController Controller => _controller;

    public Team Team => _controller.Team;

    public Transform CenterTransform => _controller.CenterTransform;

    public float MinHorizontalAimingAngle => _controller.MinHorizontalAimingAngle;

    public float MaxHorizontalAimingAngle => _controller.MaxHorizontalAimingAngle;

    public bool HasHorizontalAimingLimits => _controller.HasHorizontalAimingLimits;

    public AimingAngleConfig VerticalAiming => _controller.VerticalAiming;

    public IAimingCharacterConfig? CharacterConfig
    {
        get
        {
            var config = _controller.CharacterConfig;
            if (config is null)
            {
                return null;
            }

            // Compared by reference, so a controller that swaps its config gets a new adapter,
            // while an unchanged one costs no allocation.
            if (_characterConfig is null || !ReferenceEquals(_characterConfig.Config, config))
            {
                _characterConfig = new AimingCharacterConfig(config);
            }

            return _characterConfig;
        }
    }

    public IAimingSquadConfig? SquadConfig => _controller.SquadConfig is null ? null : this;

    public AimingCameraConfig? AimingCameraConfig => _controller.AimingCameraConfig;

    public int CharactersCount => _controller.GetCharacters().Count;

    public Vector3 AimDirection
    {
        get => _controller.AimDirection;
        set => _controller.AimDirection = value;
    }

    /// <summary>
    /// Dereferences the controller's squad config, as MaxCameraPan does, so reach both through
    /// SquadConfig after its null check.
    /// </summary>
    public float MinCameraPan => _controller.SquadConfig.MinCameraPan;

    public float MaxCameraPan => _controller.SquadConfig.MaxCameraPan;

    public Vector3 GetCenterPosition() => _controller.GetCenterPosition();

    /// <summary>The controller's live characters in squad order, each under one adapter for its life.</summary>
    public IReadOnlyList<IAimingCharacter> GetCharacters()
    {
        var characters = _controller.GetCharacters();
        // The same list is refilled and returned on every call, so a caller must not hold it
        // across calls or change it while looping.
        _characters.Clear();
        for (int i = 0; i < characters.Count; i++)
        {
            // Looking the character up first keeps its adapter the same even when its place in the
            // squad shifts.
            if (!_byCharacter.TryGetValue(characters[i], out var adapter))
            {
                adapter = new AimingCharacter(characters[i]);
                _byCharacter[characters[i]] = adapter;
            }

            _characters.Add(adapter);
        }

        return _characters;
    }
}
