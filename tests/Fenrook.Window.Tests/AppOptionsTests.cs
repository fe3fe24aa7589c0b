/*
 * Pins down how the command line is turned into AppOptions. Valid flags are checked through the
 * parsed properties, and malformed lines through the message of the exception that Parse throws.
 * Parse is called directly with argument arrays, so no window or engine is started.
 */
using Fenrook.App;

namespace Fenrook.Window.Tests;

public class AppOptionsTests
{
    [Fact]
    public void No_flags_open_the_window_and_run_until_closed()
    {
        var options = AppOptions.Parse([]);

        Assert.False(options.Headless);
        Assert.Null(options.Frames);
        Assert.Null(options.Screenshot);
        Assert.Null(options.DataDirectory);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        var options = AppOptions.Parse(["--frames", "120", "--screenshot", "out/a.png", "--data-dir", "/tmp/saves"]);

        Assert.Equal(120, options.Frames);
        Assert.Equal("out/a.png", options.Screenshot);
        Assert.Equal("/tmp/saves", options.DataDirectory);
        // Parsed on its own because --headless together with --screenshot is rejected, as a case
        // below shows.
        Assert.True(AppOptions.Parse(["--headless"]).Headless);
    }

    /// <summary>
    /// The message comes first and the remaining values become args. 99999999999 is a whole number
    /// but exceeds int.MaxValue, 2147483647. In the --screenshot --headless case the second flag
    /// must not be swallowed as a file name.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not '-3'", "--frames", "-3")]
    [InlineData("--frames needs a positive whole number, not '2.5'", "--frames", "2.5")]
    [InlineData("--frames needs a positive whole number, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--screenshot needs a value", "--screenshot", "--headless")]
    [InlineData("--data-dir needs a value", "--data-dir", "")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    public void A_malformed_command_line_says_what_is_wrong(string message, params string[] args)
    {
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentNullException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args));

        Assert.Contains(message, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Dev_marks_a_development_run_and_help_asks_for_the_usage_alone()
    {
        Assert.True(AppOptions.Parse(["--dev", "--frames", "3"]).Dev);
        Assert.False(AppOptions.Parse([]).Dev);
        Assert.True(AppOptions.Parse(["--help"]).Help);
        // Without --help this pair of flags is an error, so the line shows that asking for help
        // wins over the conflict.
        Assert.True(AppOptions.Parse(["--headless", "--screenshot", "a.png", "--help"]).Help);
        Assert.Contains("[--dev]", AppOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("[--help]", AppOptions.Usage, StringComparison.Ordinal);
    }
}
