using System.Numerics;

namespace Fenrook.Battle.CharacterAim;

/// <summary>Inverse mode, pulled back like a sling: dragging left aims right, dragging down aims higher.</summary>
public sealed class InversePlayerAimingInput(Vector2 maxDeviation, float initialYPercentage, UIAimCancelView? aimCancelView)
    : PlayerDragAimingInput(maxDeviation, initialYPercentage, aimCancelView)
{
    protected override string LogName => nameof(InversePlayerAimingInput);

    public override Vector2 GetCurrentAnglePercentage() =>
        new((Deflection(0, true) + 1f) / 2f, VerticalValue(Deflection(1, true)));
}
