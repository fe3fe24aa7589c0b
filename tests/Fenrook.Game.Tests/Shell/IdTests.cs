/*
 * Shows that an identifier asset reads as the name of its file, whatever the JSON inside says, and
 * that equal text does not mean equal identifiers. The catalog is built over a temporary folder
 * holding two assets of one name.
 */
using Fenrook.Engine;
using Fenrook.Ids;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Shell;

public class IdTests
{
    [Fact]
    public void An_identifier_reads_as_its_asset_name_and_two_assets_of_one_name_cannot_be_told_apart_by_text()
    {
        using var host = new TestHost();
        string root = Directory.CreateTempSubdirectory("fenrook-ids-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "ids", "a"));
            Directory.CreateDirectory(Path.Combine(root, "ids", "b"));
            // The authored name is there to show that it is loaded into AuthoredName yet has no
            // effect on ToString.
            File.WriteAllText(Path.Combine(root, "ids", "a", "Archer.json"), "{\"name\": \"authored, not used\"}");
            File.WriteAllText(Path.Combine(root, "ids", "b", "Archer.json"), "{}");
            var catalog = host.Engine.GetSubsystem(e => new AssetCatalog(root, e));

            var first = catalog.GetConfig<CharacterIdStub>("ids/a/Archer");
            var second = catalog.GetConfig<CharacterIdStub>("ids/b/Archer");

            Assert.Equal("Archer", first.ToString());
            Assert.Equal(first.ToString(), second.ToString());
            // Two folders give two objects that both read as Archer, so identifiers must be
            // compared by reference and not by their text.
            Assert.NotSame(first, second);
            // Loading the same path again returns the same object, which is what makes a
            // comparison by reference work.
            Assert.Same(first, catalog.GetConfig<CharacterIdStub>("ids/a/Archer"));
            Assert.Equal("authored, not used", first.AuthoredName);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Constants_and_the_database_attribute()
    {
        Assert.Equal("Ids/", Id.MenuName);
        Assert.Equal("ids/characters", new IdDatabaseAttribute("ids/characters").Path);
    }
}
