using System.Globalization;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Persistence;

namespace Fenrook.Game.Tests.Shell;

/// <summary>
/// The child of the kill test: loads the state of a data folder, then saves it again and again,
/// counting in SessionNumber and growing the unlock map so each file takes a while to write. It
/// reports the number it loaded and every save that returned, and runs until it is killed.
/// </summary>
internal static class SaveLoopChild
{
    public const string Verb = "--save-loop";
    public const string LoadedMark = "save-loop loaded ";
    public const string SavedMark = "save-loop saved ";

    public static int Run(string dataDirectory)
    {
        ConsoleLog.Backend = new SilentLog();
        using var engine = new GameEngine(new EngineOptions { Backend = new HeadlessBackend(), DataDirectory = dataDirectory });
        var loggers = new PrefixedLoggerFactory();
        var service = new GameStateService(new StateWriter<GameState>(loggers), new StateReader<GameState>(loggers));
        var state = service.GameState;
        int n = state.AnalyticsState.SessionNumber;
        var output = Console.Out;
        output.WriteLine(LoadedMark + n.ToString(CultureInfo.InvariantCulture));
        output.Flush();
        while (true)
        {
            n++;
            state.AnalyticsState.SessionNumber = n;
            state.PlayerState.CharacterUnlockProgress["character_" + (n % 300).ToString(CultureInfo.InvariantCulture)] = n;
            service.Save();
            output.WriteLine(SavedMark + n.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    private sealed class SilentLog : ILogBackend
    {
        public void Write(LogSink sink, string message, Exception? exception)
        {
        }
    }
}
