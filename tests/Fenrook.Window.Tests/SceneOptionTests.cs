/*
 * Checks the --scene flag from parsing, through refusal of bad values, to a short headless run of
 * the gallery that must end with exit code 0.
 */
using Fenrook.App;

namespace Fenrook.Window.Tests;

public class SceneOptionTests
{
    [Fact]
    public void The_gallery_is_chosen_with_the_scene_flag()
    {
        Assert.Equal("gallery", AppOptions.Parse(["--scene", "gallery", "--frames", "3"]).Scene);
        Assert.Null(AppOptions.Parse([]).Scene);
    }

    /// <summary>
    /// The first string is the expected message and the rest become the command line, so a lone
    /// "--scene" is the missing-value case.
    /// </summary>
    [Theory]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene knows only 'gallery', not 'battle'", "--scene", "battle")]
    public void An_unknown_or_missing_scene_is_refused(string message, params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_gallery_runs_headless_for_a_few_frames()
    {
        // The run gets its own data folder, deleted even when the assertion fails.
        string data = Directory.CreateTempSubdirectory("fenrook-gallery-data-").FullName;
        try
        {
            Assert.Equal(0, AppRunner.Run(AppOptions.Parse(["--headless", "--scene", "gallery", "--frames", "3", "--data-dir", data]), _ => null));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
