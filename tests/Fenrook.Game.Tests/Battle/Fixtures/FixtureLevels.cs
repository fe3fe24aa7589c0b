/*
 * Gives the engine's catalog four level templates that are built in code. Register hands the
 * catalog a builder for each name and GUID, and Build makes the scene tree when that builder is
 * invoked. The levels differ only in their root name and LevelId config; terrain, spawn points,
 * squads and camera are the same. Terrain and spawn points share the height function in
 * FixtureTerrainView, which keeps the points on the ground.
 */
using System.Numerics;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>
/// The four small levels that content/levels/LevelList.json names: hills, one spawn point a side
/// with a pre-placed squad of two, and the aiming camera config.
/// </summary>
internal static class FixtureLevels
{
    public const string Level01Guid = "3c1e0a52b7d94f6e8a2b1c0d9e8f7a61";
    public const string Level02Guid = "3c1e0a52b7d94f6e8a2b1c0d9e8f7a62";
    public const string Random01Guid = "3c1e0a52b7d94f6e8a2b1c0d9e8f7a63";
    public const string Random02Guid = "3c1e0a52b7d94f6e8a2b1c0d9e8f7a64";

    public static readonly (string Name, string Guid)[] All =
    [
        ("Level01", Level01Guid),
        ("Level02", Level02Guid),
        ("Random01", Random01Guid),
        ("Random02", Random02Guid),
    ];

    /// <summary>Registers the four level templates with the engine's catalog (once).</summary>
    public static void Register(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        foreach (var (name, guid) in All)
        {
            // A GUID that is already known is skipped, so calling this again on the same catalog
            // adds nothing.
            if (!catalog.TryGetTemplate(guid, out _))
            {
                // The loop variables are fresh on each pass, so each builder keeps its own name
                // however late it runs.
                catalog.RegisterTemplate("levels/fixtures/" + name, guid, () => Build(catalog, name));
            }
        }
    }

    private static SceneObject Build(AssetCatalog catalog, string name)
    {
        var root = new SceneObject(name + " Root");
        var view = root.AddComponent<LevelView>();
        var terrain = FixtureTerrainView.Build(root.Transform);
        var camera = catalog.GetConfig<AimingCameraConfig>("cameras/AimingCamera");
        var player = SpawnPoint(root.Transform, "Player Spawn 0", new Vector3(-7f, 0f, 0f), 90f);
        var enemy = SpawnPoint(root.Transform, "Enemy Spawn 0", new Vector3(7f, 0f, 0f), -90f);
        view.Author(
            catalog.GetConfig<LevelId>("ids/levels/" + name),
            terrain,
            [new SpawnPointConfig(player, isPreSpawned: true, squadConfig: catalog.GetConfig<SquadConfig>("squads/PlayerRifleman"), preSpawnedAmount: 2, aimingCameraConfig: camera)],
            [new SpawnPointConfig(enemy, isPreSpawned: true, squadConfig: catalog.GetConfig<SquadConfig>("squads/EnemyRifleman"), preSpawnedAmount: 2, aimingCameraConfig: camera)]);
        return root;
    }

    private static Transform SpawnPoint(Transform parent, string name, Vector3 position, float yaw)
    {
        var point = new SceneObject(name).Transform;
        point.SetParent(parent, worldPositionStays: false);
        // The Y passed in is replaced by the hill height: x = -7, z = 0 gives about 0.80 and x =
        // 7, z = 0 about 2.20. This matches the ground because point and terrain both sit under
        // the level root without an offset.
        point.LocalPosition = position with { Y = FixtureTerrainView.Hills(position.X, position.Z) };
        point.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return point;
    }
}
