using Fenrook.Engine;

namespace Fenrook.Logging;

/// <summary>Writes "[ClassName] message" lines to the engine's console, optionally coloured.</summary>
public sealed class PrefixedFenrookLogger<T> : IFenrookLogger
{
    // Below this squared length a colour counts as the all-zero default (the engine's equality tolerance).
    private const float ZeroColorTolerance = 9.9999994e-11f;

    private readonly string _prefix;

    public PrefixedFenrookLogger() => _prefix = "[" + typeof(T).Name + "] ";

    public void Log(string message, Color color = default) => ConsoleLog.Info(FormatMessage(message, color));

    public void LogWarning(string message, Color color = default) => ConsoleLog.Warning(FormatMessage(message, color));

    public void LogError(string message, Color color = default) => ConsoleLog.Error(FormatMessage(message, color));

    /// <summary>The prefix and the message, wrapped in "&lt;color=#RRGGBB&gt;...&lt;/color&gt;" when a colour is given.</summary>
    public string FormatMessage(string message, Color color)
    {
        string line = string.Concat(_prefix, message);
        float lengthSquared = (color.R * color.R) + (color.G * color.G) + (color.B * color.B) + (color.A * color.A);
        if (lengthSquared < ZeroColorTolerance)
        {
            return line;
        }

        return string.Concat("<color=#", color.ToHexRgb(), ">", line, "</color>");
    }
}
