/*
 * Builds a squad with its own scene centre and a list of fake characters that tests can change
 * directly. Queries read that list live, so removing a character affects the count and the central
 * character at once. Elimination is a plain flag here; FakeSquadService.Tick sets it once the list
 * is empty.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

internal sealed class FakeSquad : IBattleSquad
{
    public FakeSquad(Team team, int characters = 1, IBattleCharacterConfig? config = null, string name = "squad")
    {
        Team = team;
        Name = name;
        CharacterConfig = config ?? new FakeCharacterConfig();
        Center = new SceneObject(name + " centre");
        for (int i = 0; i < characters; i++)
        {
            Characters.Add(new FakeCharacter($"{name} {i}"));
        }
    }

    public string Name { get; }

    public Team Team { get; }

    public bool IsEliminated { get; set; }

    public Vector3 AimDirection { get; set; } = Vector3.UnitZ;

    public IBattleCharacterConfig? CharacterConfig { get; set; }

    public object? AimingCameraConfig { get; set; }

    public SceneObject Center { get; }

    public Transform CenterTransform => Center.Transform;

    public List<FakeCharacter> Characters { get; } = [];

    public int Celebrations { get; private set; }

    /// <summary>
    /// Null until the effect is first set, which separates "never called" from "switched off".
    /// </summary>
    public bool? CooldownEffect { get; private set; }

    public IReadOnlyList<IBattleCharacter> GetCharacters() => Characters;

    /// <summary>
    /// Integer division picks the upper middle: 1 character gives index 0, 4 give index 2. An empty
    /// squad gives null.
    /// </summary>
    public IBattleCharacter? GetCentralCharacter() => Characters.Count == 0 ? null : Characters[Characters.Count / 2];

    public Vector3 GetCenterPosition() => CenterTransform.Position;

    /// <summary>
    /// The cast requires a FakeCharacter; another implementation throws.
    /// </summary>
    public void RemoveCharacter(IBattleCharacter character) => Characters.Remove((FakeCharacter)character);

    public void TriggerCelebration() => Celebrations++;

    public void SetCooldownEffectActive(bool active) => CooldownEffect = active;

    public override string ToString() => Name;
}
