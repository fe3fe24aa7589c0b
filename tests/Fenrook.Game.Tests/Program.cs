using Fenrook.Game.Tests.Shell;

namespace Fenrook.Game.Tests;

/// <summary>The test runner never calls this; a test starts the assembly itself as a child process.</summary>
internal static class Program
{
    public static int Main(string[] args) =>
        args is [SaveLoopChild.Verb, var dataDirectory] ? SaveLoopChild.Run(dataDirectory) : 0;
}
