/*
 * Holds what the numeric editors share, and the group calls that the text editor uses as well;
 * Begin and End must be paired with the same flag, or the wrong kind of group is closed.
 */
using Fenrook.Engine;

namespace Fenrook.Debugging.Menu.Dynamic;

/// <summary>The shared drawing of the numeric editors: a value button and one button per step.</summary>
internal static class DynamicNumberEditor
{
    public static readonly GuiLayoutOption[] StepLayout = [GuiLayout.ExpandWidth(false)];

    /// <summary>
    /// A step of 5 gives "+5", -5 gives "-5" from its own sign, and 0 gives "0".
    /// </summary>
    public static string StepText<T>(T step, bool positive) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", positive ? "+" : string.Empty, step);

    public static void Begin(bool isHorizontal)
    {
        if (isHorizontal)
        {
            GuiLayout.BeginHorizontal();
        }
        else
        {
            GuiLayout.BeginVertical();
        }
    }

    public static void End(bool isHorizontal)
    {
        if (isHorizontal)
        {
            GuiLayout.EndHorizontal();
        }
        else
        {
            GuiLayout.EndVertical();
        }
    }
}
