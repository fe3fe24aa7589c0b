/*
 * Gives each test its own temporary tree, which Dispose deletes whole, so files must be read
 * before the using scope ends.
 */
namespace Fenrook.Engine.Tests.Assets;

/// <summary>A temporary content/ folder with files written by a test.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Parent = Directory.CreateTempSubdirectory("fenrook-content-").FullName;
        // The fixed folder name is why config errors in the tests start with "content/".
        Root = Path.Combine(Parent, "content");
        Directory.CreateDirectory(Root);
    }

    public string Parent { get; }

    public string Root { get; }

    public ContentFolder Write(string relativePath, string json)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    public void Dispose() => Directory.Delete(Parent, recursive: true);
}
