/*
 * Holds settable cooldown and angle coefficient values, 1 and 1.5 unless the constructor is given
 * others.
 */
using Fenrook.Battle.Characters;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

internal sealed class FakeCharacterConfig(int cooldown = 1, float coefficient = 1.5f) : IBattleCharacterConfig
{
    public int Cooldown { get; set; } = cooldown;

    public float VerticalAnglePowerCoefficient { get; set; } = coefficient;
}
