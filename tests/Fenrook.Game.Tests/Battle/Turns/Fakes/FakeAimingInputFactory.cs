/*
 * Picks one of two scripted inputs by config string; repeated calls return the same instance, and
 * an unknown or null config gives null.
 */
using Fenrook.Battle.CharacterAim;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

internal sealed class FakeAimingInputFactory : IBattleAimingInputFactory
{
    public FakeAimingInput Player { get; } = new();

    public FakeAimingInput Bot { get; } = new() { Script = { } };

    public IBattleAimingInput? Create(object? aimingInputConfig) => aimingInputConfig switch
    {
        "player" => Player,
        "bot" => Bot,
        _ => null,
    };
}
