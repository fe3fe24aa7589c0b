using System.Globalization;

namespace Fenrook.App;

/// <summary>The command line of the executable.</summary>
public sealed class AppOptions
{
    public const string Usage = "usage: Fenrook.App [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--scene gallery] [--dev] [--help]";

    /// <summary>Run without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last drawn frame to this PNG file.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The persistent data folder given on the command line.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The scene to show instead of the usual start ("gallery"), or null.</summary>
    public string? Scene { get; init; }

    /// <summary>Run as a development environment: every outside SDK is replaced by its stub.</summary>
    public bool Dev { get; init; }

    /// <summary>Print the usage line and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Reads the flags; a malformed command line is an <see cref="ArgumentException"/> that says what is wrong.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool headless = false;
        int? frames = null;
        string? screenshot = null;
        string? dataDirectory = null;
        string? scene = null;
        bool dev = false;
        bool help = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    string count = Value(args, ref i, arg);
                    if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        throw new ArgumentException($"--frames needs a positive whole number, not '{count}'.");
                    }

                    frames = n;
                    break;
                case "--screenshot":
                    screenshot = Value(args, ref i, arg);
                    break;
                case "--data-dir":
                    dataDirectory = Value(args, ref i, arg);
                    break;
                case "--scene":
                    scene = Value(args, ref i, arg);
                    if (scene != "gallery")
                    {
                        throw new ArgumentException($"--scene knows only 'gallery', not '{scene}'.");
                    }

                    break;
                case "--dev":
                    dev = true;
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{arg}'.");
            }
        }

        if (help)
        {
            return new AppOptions { Help = true };
        }

        if (headless && screenshot is not null)
        {
            throw new ArgumentException("--screenshot needs a window; it cannot be used with --headless.");
        }

        return new AppOptions { Headless = headless, Frames = frames, Screenshot = screenshot, DataDirectory = dataDirectory, Scene = scene, Dev = dev };
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string flag)
    {
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{flag} needs a value.");
        }

        i++;
        return args[i];
    }
}
