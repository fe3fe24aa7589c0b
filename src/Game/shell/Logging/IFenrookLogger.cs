using Fenrook.Engine;

namespace Fenrook.Logging;

/// <summary>
/// The game's category logger. A colour other than the all-zero default wraps the whole line in a
/// colour tag for the console; an error line is only written, it throws nothing.
/// </summary>
public interface IFenrookLogger
{
    void Log(string message, Color color = default);

    void LogWarning(string message, Color color = default);

    void LogError(string message, Color color = default);
}
