/*
 * Measures a full make, navigate and destroy cycle for one level in an engine that stays alive
 * between operations. Setup registers the world content, activates a scene holding one navigation
 * surface and looks up the level by name. Each operation then instantiates that level's template,
 * rebuilds the navigation and steps a frame to finish the removal.
 */
using BenchmarkDotNet.Attributes;
using Fenrook.Content.World;
using Fenrook.Engine;

namespace Fenrook.Bench.Content;

/// <summary>
/// One game level made and laid out, headless: the template instantiated (ground heights, splat,
/// terrain meshes and collider, props), the navigation built over it, then destroyed at the frame's end.
/// </summary>
[MemoryDiagnoser]
public class GameLevelBenchmarks
{
    private GameEngine _engine = null!;
    private AssetCatalog _catalog = null!;
    private NavigationSurface _surface = null!;
    private WorldLevel _level = null!;

    [Params("Meadow", "Plateau")]
    public string Level { get; set; } = "Meadow";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { PackagedAssetsDirectory = ContentFolder() });
        _catalog = AssetCatalog.For(_engine);
        WorldContent.Register(_catalog);
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.SetActiveScene(_engine.Scenes.LoadScene("Bench").Scene);
        _surface = new SceneObject("Navigation Surface").AddComponent<NavigationSurface>();
        // Single throws when the parameter matches no level or more than one, so a misspelt name
        // stops the setup.
        _level = WorldLevels.All.Single(l => l.Name == Level);
        _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void MakeAndBuildNavigation()
    {
        var level = EngineObject.Instantiate(_catalog.GetTemplate(_level.Guid));
        _surface.BuildNavigation();
        EngineObject.Destroy(level);
        // Destroy takes effect at the end of a frame, so without this step the levels would
        // accumulate and later navigation builds would cover them too.
        _engine.Step(1f / 60f);
    }

    private static string ContentFolder()
    {
        // Climbs from the output folder to the root and takes the nearest content folder that
        // holds the level list, so the working directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "game", "levels", "LevelList.json")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No content/game folder above " + AppContext.BaseDirectory);
    }
}
