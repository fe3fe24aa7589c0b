/*
 * Kills a real child process while it saves in a loop, again and again over one data folder, and
 * checks that no completed save is ever lost. RunChildUntilKilled starts the SaveLoopChild,
 * follows the numbers it reports on standard output and kills it shortly after its first save.
 * LoadSessionNumber then opens the folder the way a normal start does and returns the number on
 * disk. That number is what the next child must report as loaded, so the runs form a chain.
 */
using System.Diagnostics;
using System.Globalization;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Shell;

public class SaveKillTests
{
    private const int Runs = 30;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_last_completed_save_or_the_one_in_flight()
    {
        // The fixed seed repeats the same delays on each execution, though where in a save the
        // kill lands still depends on the machine.
        var random = new Random(1103);
        string dataDirectory = Directory.CreateTempSubdirectory("fenrook-kill-").FullName;
        try
        {
            int expected = 0;
            int sawSaves = 0;
            for (int run = 0; run < Runs; run++)
            {
                // The upper bound is exclusive, so the kill comes 0 to 24 ms after the first
                // reported save.
                var (loaded, lastSaved) = RunChildUntilKilled(dataDirectory, TimeSpan.FromMilliseconds(random.Next(0, 25)));
                Assert.Equal(expected, loaded);

                int onDisk = LoadSessionNumber(dataDirectory, out var errors);
                Assert.Empty(errors);
                // The child reports a number only after Save has returned, so a kill can fall
                // between the two. With 41 reported last, the file may hold 41 or 42; 40 would be
                // a lost save, and 43 is not begun before 42 has been reported.
                Assert.True(onDisk == lastSaved || onDisk == lastSaved + 1, $"run {run}: the last completed save was {lastSaved}, the file holds {onDisk}");
                Assert.Empty(Directory.GetFiles(dataDirectory, "save.dat.corrupt*"));
                // This has to follow LoadSessionNumber: a kill may leave a temporary file behind,
                // and the start of the service is what removes it.
                Assert.False(File.Exists(Path.Combine(dataDirectory, "save.dat.tmp")));
                sawSaves += lastSaved > loaded ? 1 : 0;
                // The number on disk is carried over, not the last reported one, because the save
                // in flight may have landed.
                expected = onDisk;
            }

            // Each run must have seen at least one finished save, otherwise the checks above could
            // pass without a save ever being interrupted.
            Assert.Equal(Runs, sawSaves);
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    private static (int Loaded, int LastSaved) RunChildUntilKilled(string dataDirectory, TimeSpan after)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The test assembly itself is run as the program, and the verb asks it for the save loop
        // instead of tests.
        start.ArgumentList.Add(typeof(SaveLoopChild).Assembly.Location);
        start.ArgumentList.Add(SaveLoopChild.Verb);
        start.ArgumentList.Add(dataDirectory);

        int loaded = -1;
        int lastSaved = -1;
        using var ready = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is not { } line)
            {
                return;
            }

            if (line.StartsWith(SaveLoopChild.LoadedMark, StringComparison.Ordinal))
            {
                loaded = int.Parse(line.AsSpan(SaveLoopChild.LoadedMark.Length), CultureInfo.InvariantCulture);
                lastSaved = loaded;
            }
            else if (line.StartsWith(SaveLoopChild.SavedMark, StringComparison.Ordinal))
            {
                lastSaved = int.Parse(line.AsSpan(SaveLoopChild.SavedMark.Length), CultureInfo.InvariantCulture);

                // The first save pays for warming up; the kill moments are counted from it.
                ready.Set();
            }
        };
        // Standard error is read and dropped, because a redirected pipe that nobody empties can
        // fill up and block the child.
        child.ErrorDataReceived += (_, _) => { };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            // If the child never reports a save, the assertion fails after 20 seconds and the
            // finally block still kills the process.
            Assert.True(ready.Wait(TimeSpan.FromSeconds(20)), "the child did not start");
            Thread.Sleep(after);
        }
        finally
        {
            child.Kill(); // SIGKILL: no handler of the child runs
            child.WaitForExit(); // and every line it wrote has been read
        }

        // The output handler has finished by now, so the two captured variables no longer change.
        return (loaded, lastSaved);
    }

    private static int LoadSessionNumber(string dataDirectory, out IReadOnlyList<string> errors)
    {
        using var host = new TestHost(dataDirectory: dataDirectory);
        var loggers = new PrefixedLoggerFactory();
        var service = new GameStateService(new StateWriter<GameState>(loggers), new StateReader<GameState>(loggers));
        // The constructor of the service has already read the file, so its complaints are in the
        // log. Warnings count too, since a repaired state is reported as one.
        errors = [.. host.Log.Lines(LogSink.Error), .. host.Log.Lines(LogSink.Warning)];
        return service.GameState.AnalyticsState.SessionNumber;
    }

    /// <summary>
    /// Uses the path in DOTNET_HOST_PATH when it is set, not empty and names an existing file;
    /// otherwise the system looks up dotnet by name.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
