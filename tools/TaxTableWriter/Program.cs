/*
 * Encodes the JSON tax table into the binary resource, taking both paths from the arguments or
 * from defaults under the repository root.
 */
using Fenrook.Tools.TaxTableWriter;

// Writes the packaged tax table from its readable source:
//   dotnet run --project tools/TaxTableWriter [source.json] [output.bytes]
var root = FindRepositoryRoot();
var source = args.Length > 0 ? args[0] : Path.Combine(root, "tools", "TaxTableWriter", "data", "TaxMultipliers.json");
var output = args.Length > 1 ? args[1] : Path.Combine(root, "content", "resources", "TaxMultipliers.bytes");

var bytes = TaxTableSource.Encode(File.ReadAllText(source));
// GetFullPath gives a bare file name a folder; without it the directory would be an empty string,
// which CreateDirectory rejects.
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
File.WriteAllBytes(output, bytes);
Console.WriteLine($"Wrote {bytes.Length} bytes to {output}");

static string FindRepositoryRoot()
{
    for (var folder = new DirectoryInfo(Environment.CurrentDirectory); folder is not null; folder = folder.Parent)
    {
        if (File.Exists(Path.Combine(folder.FullName, "Fenrook.slnx")))
        {
            return folder.FullName;
        }
    }

    return Environment.CurrentDirectory;
}
