/*
 * Uses both axes uninverted: horizontal deflection is moved from -1..1 to 0..1, so no drag gives
 * 0.5, while vertical deflection works around the initial value.
 */
using System.Numerics;

namespace Fenrook.Battle.CharacterAim;

/// <summary>Normal mode: dragging right aims right, dragging up aims higher.</summary>
public sealed class RegularPlayerAimingInput(Vector2 maxDeviation, float initialYPercentage, UIAimCancelView? aimCancelView)
    : PlayerDragAimingInput(maxDeviation, initialYPercentage, aimCancelView)
{
    protected override string LogName => nameof(RegularPlayerAimingInput);

    public override Vector2 GetCurrentAnglePercentage() =>
        new((Deflection(0, false) + 1f) / 2f, VerticalValue(Deflection(1, false)));
}
