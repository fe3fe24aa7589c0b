/*
 * Shows one SquadController to the turns, reading its state on each access. Characters and configs
 * are wrapped through the owning SquadServiceTurnView, so their views are shared with the rest of
 * the battle. Create instances through that service's View; a direct construction would bypass its
 * cache.
 */
using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Battle;

/// <summary>A squad as the turns use it; its character list is refilled in place on each read.</summary>
public sealed class SquadTurnView : IBattleSquad
{
    private readonly SquadServiceTurnView _owner;
    private readonly List<IBattleCharacter> _characters = [];

    internal SquadTurnView(SquadController controller, SquadServiceTurnView owner)
    {
        Controller = controller;
        _owner = owner;
    }

    public SquadController Controller { get; }

    public Team Team => Controller.Team;

    public bool IsEliminated => Controller.IsEliminated;

    public Vector3 AimDirection => Controller.AimDirection;

    /// <summary>
    /// Null when the controller has no config.
    /// </summary>
    public IBattleCharacterConfig? CharacterConfig => Controller.CharacterConfig is { } config ? _owner.ConfigView(config) : null;

    public object? AimingCameraConfig => Controller.AimingCameraConfig;

    public Transform CenterTransform => Controller.CenterTransform;

    /// <summary>
    /// Returns the same list on each call, cleared and refilled from the controller. Copy it before
    /// removing characters in a loop that may call this again, since a refill invalidates a running
    /// enumeration.
    /// </summary>
    public IReadOnlyList<IBattleCharacter> GetCharacters()
    {
        _characters.Clear();
        foreach (var character in Controller.GetCharacters())
        {
            _characters.Add(_owner.CharacterView(character));
        }

        return _characters;
    }

    public IBattleCharacter? GetCentralCharacter() => Controller.GetCentralCharacter() is { } central ? _owner.CharacterView(central) : null;

    public Vector3 GetCenterPosition() => Controller.GetCenterPosition();

    /// <summary>
    /// The character must be a CharacterTurnView. A list fetched earlier still holds it until
    /// GetCharacters runs again.
    /// </summary>
    public void RemoveCharacter(IBattleCharacter character) => Controller.RemoveCharacter(((CharacterTurnView)character).Character);

    public void TriggerCelebration() => Controller.TriggerCelebration();

    public void SetCooldownEffectActive(bool active) => Controller.SetCooldownEffectActive(active);
}
