/*
 * Pins the order in which DataDirectory.Resolve chooses a folder: the flag, FENROOK_DATA_DIR, then
 * on Linux XDG_DATA_HOME and HOME. Env replaces the process environment, so no real variable
 * matters.
 */
using Fenrook.App;

namespace Fenrook.Window.Tests;

public class DataDirectoryTests
{
    /// <summary>
    /// A name not listed yields the default tuple, whose Value is null, like an unset variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] values) =>
        name => values.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void The_flag_wins_over_the_environment()
    {
        string path = DataDirectory.Resolve("/tmp/flag", Env(("FENROOK_DATA_DIR", "/tmp/env"), ("HOME", "/home/p")));

        Assert.Equal("/tmp/flag", path);
    }

    [Fact]
    public void The_environment_variable_wins_over_the_platform_folder()
    {
        string path = DataDirectory.Resolve(null, Env(("FENROOK_DATA_DIR", "/tmp/env"), ("XDG_DATA_HOME", "/x")));

        Assert.Equal("/tmp/env", path);
    }

    [Fact]
    public void Relative_paths_become_full_paths()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataDirectory.Resolve("saves", Env()));
        // A flag of only a space counts as absent, so the variable decides.
        Assert.Equal(Path.GetFullPath("env-saves"), DataDirectory.Resolve(" ", Env(("FENROOK_DATA_DIR", "env-saves"))));
    }

    /// <summary>
    /// An empty or relative XDG_DATA_HOME is passed over in favour of .local/share under HOME.
    /// </summary>
    [LinuxTheory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/fenrook")]
    [InlineData("", "/home/p", "/home/p/.local/share/fenrook")]
    [InlineData("relative/xdg", "/home/p", "/home/p/.local/share/fenrook")]
    public void On_linux_the_xdg_convention_is_followed(string xdg, string home, string expected)
    {
        Assert.Equal(expected, DataDirectory.Resolve(null, Env(("XDG_DATA_HOME", xdg), ("HOME", home))));
    }
}
