/*
 * Checks the curves of EaseFunctions.Evaluate against a second, independent calculation.
 * ClosedForms holds a double-precision formula for each Ease, Points pairs the enum's values with
 * sample times, and the main theory compares the two within 1e-5. A few hand-worked values guard
 * against the same mistake in both, and two further tests cover input outside 0 to 1 and output
 * that leaves that range. Bounce supplies the three bounce entries, with the in and in-out forms
 * mirrored from the out form.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Feeds the back eases, where it sets how far they dip or overshoot. For InBack at t = 0.5 it
    /// gives 0.25 * (2.70158 * 0.5 - 1.70158) = -0.0876975, the number Known_values expects.
    /// </summary>
    private const double S = 1.70158;

    // Closed forms written out in double precision.
    private static readonly Dictionary<Ease, Func<double, double>> ClosedForms = new()
    {
        [Ease.Linear] = t => t,
        [Ease.InSine] = t => 1 - System.Math.Cos(t * System.Math.PI / 2),
        [Ease.OutSine] = t => System.Math.Sin(t * System.Math.PI / 2),
        [Ease.InOutSine] = t => 0.5 * (1 - System.Math.Cos(System.Math.PI * t)),
        [Ease.InQuad] = t => t * t,
        [Ease.OutQuad] = t => t * (2 - t),
        [Ease.InOutQuad] = t => t < 0.5 ? 2 * t * t : -1 + ((4 - (2 * t)) * t),
        [Ease.InCubic] = t => System.Math.Pow(t, 3),
        [Ease.OutCubic] = t => System.Math.Pow(t - 1, 3) + 1,
        [Ease.InOutCubic] = t => t < 0.5 ? 4 * System.Math.Pow(t, 3) : 1 + (4 * System.Math.Pow(t - 1, 3)),
        [Ease.InQuart] = t => System.Math.Pow(t, 4),
        [Ease.OutQuart] = t => 1 - System.Math.Pow(t - 1, 4),
        [Ease.InOutQuart] = t => t < 0.5 ? 8 * System.Math.Pow(t, 4) : 1 - (8 * System.Math.Pow(t - 1, 4)),
        [Ease.InQuint] = t => System.Math.Pow(t, 5),
        [Ease.OutQuint] = t => 1 + System.Math.Pow(t - 1, 5),
        [Ease.InOutQuint] = t => t < 0.5 ? 16 * System.Math.Pow(t, 5) : 1 + (16 * System.Math.Pow(t - 1, 5)),
        [Ease.InExpo] = t => t == 0 ? 0 : System.Math.Pow(2, 10 * (t - 1)),
        [Ease.OutExpo] = t => t == 1 ? 1 : 1 - System.Math.Pow(2, -10 * t),
        [Ease.InOutExpo] = t => t is 0 or 1 ? t : t < 0.5 ? 0.5 * System.Math.Pow(2, (20 * t) - 10) : 1 - (0.5 * System.Math.Pow(2, 10 - (20 * t))),
        [Ease.InCirc] = t => 1 - System.Math.Sqrt(1 - (t * t)),
        [Ease.OutCirc] = t => System.Math.Sqrt((2 - t) * t),
        [Ease.InOutCirc] = t => t < 0.5 ? 0.5 * (1 - System.Math.Sqrt(1 - (4 * t * t))) : 0.5 * (System.Math.Sqrt(1 - System.Math.Pow((2 * t) - 2, 2)) + 1),
        [Ease.InBack] = t => t * t * (((S + 1) * t) - S),
        [Ease.OutBack] = t => 1 + (System.Math.Pow(t - 1, 2) * (((S + 1) * (t - 1)) + S)),
        [Ease.InOutBack] = t =>
        {
            double s = S * 1.525;
            // Doubling t gives each half its own unit of range, and the halves meet at u = 1: the
            // second branch yields 0.5 * (-1 + 2) = 0.5 there.
            double u = 2 * t;
            return u < 1 ? 0.5 * u * u * (((s + 1) * u) - s) : 0.5 * ((System.Math.Pow(u - 2, 2) * (((s + 1) * (u - 2)) + s)) + 2);
        },
        [Ease.InElastic] = t => t is 0 or 1 ? t : -System.Math.Pow(2, 10 * (t - 1)) * System.Math.Sin((t - 1.075) * (2 * System.Math.PI) / 0.3),
        [Ease.OutElastic] = t => t is 0 or 1 ? t : (System.Math.Pow(2, -10 * t) * System.Math.Sin((t - 0.075) * (2 * System.Math.PI) / 0.3)) + 1,
        [Ease.InOutElastic] = t =>
        {
            // The ends need their own case because the decaying sine does not vanish there: at t =
            // 0 the formula would leave about 0.00008, more than the 1e-5 tolerance.
            if (t is 0 or 1)
            {
                return t;
            }

            // Runs from -1 to 1, so its sign picks the half. At u = 0 the sine is -1 and the
            // second branch gives -0.5 + 1 = 0.5, the midpoint.
            double u = (2 * t) - 1;
            double w = System.Math.Sin((u - 0.1125) * (2 * System.Math.PI) / 0.45);
            return u < 0 ? -0.5 * System.Math.Pow(2, 10 * u) * w : (0.5 * System.Math.Pow(2, -10 * u) * w) + 1;
        },
        [Ease.OutBounce] = Bounce,
        [Ease.InBounce] = t => 1 - Bounce(1 - t),
        [Ease.InOutBounce] = t => t < 0.5 ? 0.5 * (1 - Bounce(1 - (2 * t))) : 0.5 * (1 + Bounce((2 * t) - 1)),
    };

    /// <summary>
    /// Crosses the eases with nine times that include both ends and the 0.5 split of the in-out
    /// forms. For OutBounce they land in all four arcs, whose borders lie near 0.364, 0.727 and
    /// 0.909.
    /// </summary>
    public static TheoryData<Ease, double> Points()
    {
        var data = new TheoryData<Ease, double>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            foreach (double t in new[] { 0, 0.1, 0.25, 0.4, 0.5, 0.6, 0.75, 0.9, 1 })
            {
                data.Add(ease, t);
            }
        }

        return data;
    }

    /// <summary>
    /// An Ease added without a formula makes the counts differ, which reads more clearly than a
    /// missing-key failure in the theory below.
    /// </summary>
    [Fact]
    public void Every_ease_has_a_closed_form_here() =>
        Assert.Equal(Enum.GetValues<Ease>().Length, ClosedForms.Count);

    /// <summary>
    /// Only the engine receives t narrowed to float, so the tolerance has to cover that rounding as
    /// well as the engine's own arithmetic.
    /// </summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void Eases_match_their_closed_forms(Ease ease, double t) =>
        Assert.Equal(ClosedForms[ease](t), EaseFunctions.Evaluate(ease, (float)t), 1e-5);

    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 1e-5);

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    public void Inputs_outside_the_unit_range_are_clamped(float t, float expected)
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 1e-5);
        }
    }

    /// <summary>
    /// Clamping applies to the input and not to the result: OutElastic at 0.1 is 0.5 * sin(30°) + 1
    /// = 1.25.
    /// </summary>
    [Fact]
    public void Back_and_elastic_eases_leave_the_unit_range()
    {
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    /// <summary>
    /// Four parabolas of equal curvature, each centred by shifting t and raised by its own floor.
    /// Since 2.75 squared is 7.5625, neighbouring arcs meet at 1: at t = 1 / 2.75 the first gives 1
    /// and the second 0.25 + 0.75.
    /// </summary>
    private static double Bounce(double t)
    {
        if (t < 1 / 2.75)
        {
            return 7.5625 * t * t;
        }

        if (t < 2 / 2.75)
        {
            t -= 1.5 / 2.75;
            return (7.5625 * t * t) + 0.75;
        }

        if (t < 2.5 / 2.75)
        {
            t -= 2.25 / 2.75;
            return (7.5625 * t * t) + 0.9375;
        }

        // The last arc ends on 1 as well: at t = 1 the shift leaves 0.125 / 2.75, which squares
        // and scales to 0.015625.
        t -= 2.625 / 2.75;
        return (7.5625 * t * t) + 0.984375;
    }
}
