/*
 * Checks that PackagedResources returns the raw bytes of files below "resources" in a content
 * folder, asked for by a name without the ".bytes" ending. Three outcomes are kept apart: null for
 * a resource that is not there, ResourceReadException for one that is there but unreadable, and
 * ArgumentException for a name that is not allowed. The last test reaches the same reader through
 * an engine.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Assets;

public class PackagedResourcesTests
{
    [Fact]
    public void Loads_the_raw_bytes_of_a_resource_by_name()
    {
        using var content = new ContentFolder();
        Write(content, "resources/Table.bytes", [0x91, 0xc0, 0x00, 0xff]);
        Write(content, "resources/tables/Nested.bytes", [1, 2, 3]);
        var resources = new PackagedResources(content.Root);

        Assert.Equal([0x91, 0xc0, 0x00, 0xff], resources.LoadBytes("Table"));
        Assert.Equal([1, 2, 3], resources.LoadBytes("tables/Nested"));
        Assert.True(resources.Contains("Table"));
    }

    [Fact]
    public void A_missing_resource_is_null_and_config_files_are_no_resources()
    {
        using var content = new ContentFolder().Write("resources/Table.json", "{}");
        var resources = new PackagedResources(content.Root);

        // Table.json lies in the right folder, but only the ".bytes" ending makes a resource. A
        // missing folder also gives null, not an exception.
        Assert.Null(resources.LoadBytes("Table"));
        Assert.Null(resources.LoadBytes("missing/Table"));
        Assert.False(resources.Contains("Table"));
    }

    [Fact]
    public void A_resource_that_cannot_be_read_fails_naming_it()
    {
        using var content = new ContentFolder();
        // A directory with the resource's file name makes reading fail without any need to change
        // file permissions.
        Directory.CreateDirectory(Path.Combine(content.Root, "resources", "Table.bytes"));
        var resources = new PackagedResources(content.Root);

        var error = Assert.Throws<ResourceReadException>(() => resources.LoadBytes("Table"));

        Assert.StartsWith("The resource 'Table' cannot be read: ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The folder is empty, so an allowed name would give null; the exception shows that the name
    /// itself is refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../Table")]
    [InlineData("tables/../../Table")]
    [InlineData("/etc/passwd")]
    [InlineData("tables\\Table")]
    [InlineData(".hidden")]
    [InlineData("tables//Table")]
    [InlineData("C:Table")]
    public void Names_that_could_leave_the_folder_are_refused(string name)
    {
        using var content = new ContentFolder();
        var resources = new PackagedResources(content.Root);

        Assert.Throws<ArgumentException>(() => resources.LoadBytes(name));
    }

    [Fact]
    public void An_engine_reads_its_resources_from_its_packaged_assets_folder()
    {
        using var content = new ContentFolder();
        Write(content, "resources/Table.bytes", [7]);
        using var engine = new GameEngine(new EngineOptions { PackagedAssetsDirectory = content.Root, DataDirectory = Path.Combine(content.Parent, "data") });

        // Creating the engine also makes its resources the ambient Current, so two engines at once
        // would disturb this check.
        Assert.Same(PackagedResources.For(engine), PackagedResources.Current);
        Assert.Equal([7], PackagedResources.Current.LoadBytes("Table"));
    }

    /// <summary>
    /// ContentFolder.Write takes text, and bytes such as 0xff would not survive text encoding.
    /// </summary>
    private static void Write(ContentFolder content, string relativePath, byte[] bytes)
    {
        var path = Path.Combine(content.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
