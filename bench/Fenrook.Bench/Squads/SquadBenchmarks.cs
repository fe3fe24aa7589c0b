/*
 * Builds a whole battle around the real squad service and measures its tick, with the position
 * maths of one formation as a second, independent figure. Setup creates the camera, bar, counter
 * and audio services, authors a level with spawn points for both teams, and passes it all to the
 * service. It then fills the slots, runs frames until the characters have settled, shows the
 * badges and checks the head count. The tick benchmark works on that state, while the formation
 * benchmark uses only the first player spawn point and the largest placement grid.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Audio;
using Fenrook.Battle;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Battle.Squads;
using Fenrook.Content.Battlefield;
using Fenrook.Content.Squads;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;
using Fenrook.RootScope;
using Prototypes.Tarnby;

namespace Fenrook.Bench.Squads;

/// <summary>
/// The squad service's tick in a steady battle: two teams of three squads, 16 characters at rest,
/// every status badge shown and turned to the camera; beside it, the formation maths of a squad
/// of twelve.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SquadBenchmarks
{
    private const string FigureGuid = "0000000000000000000000000000be01";
    /// <summary>
    /// Characters per slot, indexed by slot: 3 + 3 + 2 = 8 a team, 16 in all. Its length also sets
    /// how many spawn points each side gets, so a change here must be matched by the placements and
    /// by the count checked at the end of Setup.
    /// </summary>
    private static readonly int[] Counts = [3, 3, 2];

    private GameEngine _engine = null!;
    private SquadService _service = null!;
    private Transform _spawn = null!;
    /// <summary>
    /// Both the third slot's placement in the battle and the grid that FormationMaths measures.
    /// </summary>
    private SquadCharacterPlacement _grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.SetActiveScene(_engine.Scenes.LoadScene("Bench").Scene);
        RenderWorld.For(_engine).SetScreenSize(1280, 720);

        var camera = BattleCameraRig.BuildMainCamera();
        var cameras = new BattleCameraService(new MainCameraProvider(camera), BattleCameraRig.Build(), new CameraConfig(), new PrefixedLoggerFactory());
        var bars = new HealthBarService(HealthBarTemplate.Create().GetComponent<HealthBarView>()!, new HealthBarConfig(), cameras);
        var counters = new FloatingCounterService(FloatingCounterTemplate.Create().GetComponent<FloatingCounterView>()!, new FloatingCounterConfig(), cameras);
        var quiet = new AudioData(new AudioClip("quiet", new float[100], 1000));
        var audio = new AudioService(new AudioConfig(AudioSourceTemplate.Create(), new GenericAudioLibrary(quiet, quiet, quiet, quiet, quiet, quiet)), new PrefixedLoggerFactory());

        // Takes the Figure method as its builder. The GUID is the same one the character reference
        // below carries.
        var figure = new ObjectTemplate("Figure", FigureGuid, Figure);
        var character = new CharacterConfig();
        _grid = new SquadCharacterPlacement(12, 6, 1.5f, 1f, randomOffsets: true);
        SquadCharacterPlacement[] placements = [new(4, 4, 1.5f, 1f, true), new(8, 4, 1.5f, 1f, true), _grid];
        var reference = new ComponentReferenceCharacterView(FigureGuid);
        var collection = new SquadsCollectionConfig(
            new SquadConfig(Team.Player, character, placements, Vector2.One, reference),
            new SquadConfig(Team.Enemy, character, placements, Vector2.One, reference));

        var levelObject = new SceneObject("Level");
        var level = levelObject.AddComponent<LevelView>();
        level.Author(null, null, SpawnPoints(levelObject, -1f), SpawnPoints(levelObject, 1f));
        // Can only be read after Author has given the level its spawn points. This is the player's
        // slot 0, at x = -10 and z = -8.
        _spawn = level.PlayerSquadSpawnPoints[0].Transform!;

        _service = new SquadService(
            new CharacterFactory(new BenchResources(figure)),
            new DamageableMapperService(),
            bars,
            counters,
            new BenchLevel(level),
            new VisualEffectsService(new CommonVisualEffectsConfig()),
            cameras,
            SquadSlotViewTemplate.Create().GetComponent<SquadSlotView>()!,
            collection,
            audio);
        _service.InitializeSlotViews();
        foreach (var team in new[] { Team.Player, Team.Enemy })
        {
            for (int slot = 0; slot < Counts.Length; slot++)
            {
                // The spawn tasks are not awaited: the frames below give them time to finish, and
                // a spawn that failed shows up in the head count at the end.
                _ = _service.SpawnCharactersToSquadSlot(slot, team, character, Counts[slot], CancellationToken.None);
            }
        }

        // Pop-ins, moves and their physics pauses over; then the selection badges of both sides.
        for (int i = 0; i < 240; i++)
        {
            _engine.Step(1f / 60f);
            _service.Tick();
        }

        _service.ShowStatusBadgesForSquadSelection(Team.Player);
        _service.ShowStatusBadgesForSquadSelection(Team.Enemy);
        // Puts one enemy squad on cooldown, then shows that side's badges again so they are set up
        // with the cooldown in place. An empty slot throws here instead of leaving the measured
        // battle without one.
        _service.SetCooldown(_service.TryGetSquadAtSlot(1, Team.Enemy, out var squad) ? squad : throw new InvalidOperationException(), 2);
        _service.ShowStatusBadgesForSquadSelection(Team.Enemy);
        for (int i = 0; i < 10; i++)
        {
            _service.Tick();
        }

        if (_service.CountCharacters(Team.Player) + _service.CountCharacters(Team.Enemy) != 16)
        {
            throw new InvalidOperationException("The bench battle should hold 16 characters.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>
    /// The engine is not stepped, so the figure holds the service's own work and no physics, tweens
    /// or drawing.
    /// </summary>
    [Benchmark]
    public void SquadServiceTick() => _service.Tick();

    /// <summary>Every slot of the twelve-slot grid and the formation's size.</summary>
    [Benchmark]
    public float FormationMaths()
    {
        // The positions are summed and returned so that the JIT cannot drop the calls as unused.
        float sum = 0f;
        for (int i = 0; i < 12; i++)
        {
            sum += SquadSpawner.CalculateCharacterPosition(i, 12, _spawn, _grid, Vector2.One).X;
        }

        return sum + _grid.CalculateFormationSize(12, Vector2.One).X;
    }

    /// <summary>
    /// Lays one team's points in a row, 10 units apart and centred on x = 0: x = -10, 0 and 10. A
    /// side of -1 puts them at z = -8 with no turn, and 1 at z = 8 turned by 180 degrees, so the
    /// two teams face opposite ways.
    /// </summary>
    private static List<SpawnPointConfig> SpawnPoints(SceneObject level, float side)
    {
        var points = new List<SpawnPointConfig>();
        for (int i = 0; i < Counts.Length; i++)
        {
            var point = new SceneObject("Spawn");
            point.Transform.SetParent(level.Transform, false);
            point.Transform.SetPositionAndRotation(new Vector3((i - 1) * 10f, 0f, side * 8f), Rotations.Euler(0f, side > 0f ? 180f : 0f, 0f));
            points.Add(new SpawnPointConfig(point.Transform));
        }

        return points;
    }

    /// <summary>
    /// Builds the least a character needs here: a root with its view, and a child pivot 2.2 units
    /// up that the health bar can follow. As a child, the pivot moves along with the figure.
    /// </summary>
    private static SceneObject Figure()
    {
        var root = new SceneObject("Figure");
        var pivot = new SceneObject("HealthBarPivot");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        root.AddComponent<CharacterView>().Author(healthBarPivot: pivot.Transform);
        return root;
    }
}
