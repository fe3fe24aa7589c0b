/*
 * Holds the table of levels and turns an entry into a scene object on demand. Register gives the
 * catalog a factory for each entry, and that factory calls Build, which assembles terrain,
 * backdrop, spawn points and props under one root and then hands them to the LevelView. Build
 * reads templates and configs from the same catalog, so those must be present before a level is
 * built. Spawn points and props take their heights from WorldTerrain.HeightAt with the level's
 * shape, which keeps them on the ground.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Props;
using Fenrook.Battle.Squads;
using Fenrook.Content.Shooting;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Content.World;

/// <summary>
/// The game's levels: three in sequence (the first runs the tutorials), then three drawn at random.
/// Each is a template under a stable GUID whose root carries the <see cref="LevelView"/>; its rules
/// are the config game/levels/{Name}, its identifier game/ids/levels/{Name}.
/// </summary>
public static class WorldLevels
{
    public const string ListAddress = "game/levels/LevelList";
    /// <summary>
    /// Distance of each side from the field's centre line: the sides face off 30 m apart, each with
    /// 11 m of field behind it.
    /// </summary>
    public const float SideDistance = 15f;
    public const float SlotSpacing = 4.5f;

    // Wide enough to reach the far corner slot of four across the field (24°) with the formations' breadth to spare.
    public const float HorizontalAimLimit = 30f;

    /// <summary>
    /// The numbers are player slots, enemy slots, then pre-placed squads for player and enemy.
    /// Names form config and identifier addresses, so renaming a level means renaming those too.
    /// More than four slots a side would break the aim limit: with five, the far corner is 18 m
    /// across over 30 m, about 31 degrees.
    /// </summary>
    public static readonly WorldLevel[] All =
    [
        new("Meadow", "b7a10c5e2d3f4a1b9c8d7e6f50a1b201", TerrainShape.Meadow, 1, 1, 1, 1,
            [new(WorldPropKind.Crate, -4f, 2f), new(WorldPropKind.SmallCrate, 3f, -3f), new(WorldPropKind.Post, 0f, 5f)]),
        new("Hillside", "b7a10c5e2d3f4a1b9c8d7e6f50a1b202", TerrainShape.Hill, 2, 2, 0, 1,
            [new(WorldPropKind.Pillar, 0f, 0f), new(WorldPropKind.Crate, -6f, -4f), new(WorldPropKind.Crate, 6f, 4f)]),
        new("Valley", "b7a10c5e2d3f4a1b9c8d7e6f50a1b203", TerrainShape.Valley, 3, 2, 0, 0,
            [new(WorldPropKind.Crate, 0f, -2f), new(WorldPropKind.SmallCrate, 1f, 3f), new(WorldPropKind.Post, -8f, 6f), new(WorldPropKind.Post, 8f, -6f)]),
        new("Ridges", "b7a10c5e2d3f4a1b9c8d7e6f50a1b204", TerrainShape.Ridges, 2, 3, 0, 0,
            [new(WorldPropKind.Pillar, -2f, 3f), new(WorldPropKind.Pillar, 3f, -4f), new(WorldPropKind.SmallCrate, 0f, 0f)]),
        new("Plateau", "b7a10c5e2d3f4a1b9c8d7e6f50a1b205", TerrainShape.Plateau, 4, 4, 0, 0,
            [new(WorldPropKind.Crate, -7f, 0f), new(WorldPropKind.Crate, 5f, 2f), new(WorldPropKind.SmallCrate, 5f, 3.5f), new(WorldPropKind.Post, 9f, -5f)]),
        new("Dunes", "b7a10c5e2d3f4a1b9c8d7e6f50a1b206", TerrainShape.Dunes, 3, 3, 1, 0,
            [new(WorldPropKind.SmallCrate, -5f, -5f), new(WorldPropKind.Pillar, 2f, 6f), new(WorldPropKind.Crate, 6f, -1f)]),
    ];

    public static string ConfigAddress(WorldLevel level) => "game/levels/" + level.Name;

    public static string IdAddress(WorldLevel level) => "game/ids/levels/" + level.Name;

    /// <summary>Registers every level template with the catalog (once); <see cref="WorldContent"/> registers what they use first.</summary>
    public static void Register(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        foreach (var level in All)
        {
            if (!catalog.TryGetTemplate(level.Guid, out _))
            {
                // The factory captures the catalog and this entry, so the level is put together
                // from what the catalog holds when the factory runs.
                catalog.RegisterTemplate("game/levels/objects/" + level.Name, level.Guid, () => Build(catalog, level));
            }
        }
    }

    /// <summary>
    /// Makes a new object tree on each call and returns its root, with everything placed in the
    /// root's local space.
    /// </summary>
    public static SceneObject Build(AssetCatalog catalog, WorldLevel level)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(level);
        var root = new SceneObject(level.Name + " Root");
        var view = root.AddComponent<LevelView>();
        var terrain = WorldTerrain.Build(root.Transform, level.Shape, catalog.GetTemplate(TerrainTemplates.DustGuid), catalog.GetTemplate(TerrainTemplates.DirtBurstGuid));
        WorldBackdrop.Build(root.Transform, level.Shape);
        var player = SpawnPoints(catalog, root.Transform, level, Team.Player, level.PlayerSlots, level.PlayerPrePlaced);
        var enemy = SpawnPoints(catalog, root.Transform, level, Team.Enemy, level.EnemySlots, level.EnemyPrePlaced);
        var propsRoot = new SceneObject("Props").Transform;
        propsRoot.SetParent(root.Transform, worldPositionStays: false);
        var props = new List<PropView>();
        for (int i = 0; i < level.Props.Length; i++)
        {
            var prop = level.Props[i];
            // The index goes along to give the prop a distinct name and its own yaw, so reordering
            // a level's props turns them differently.
            props.Add(WorldProps.Build(propsRoot, prop, WorldTerrain.HeightAt(level.Shape, prop.X, prop.Z), i));
        }

        // Comes last because the view is given the finished terrain, spawn points and props.
        view.Author(catalog.GetConfig<LevelId>(IdAddress(level)), terrain, player, enemy, props);
        return root;
    }

    /// <summary>Where slot i of a side stands: its own edge of the field, spread in depth.</summary>
    public static Vector3 SlotPosition(TerrainShape shape, Team team, int slot, int slots)
    {
        float x = team == Team.Player ? -SideDistance : SideDistance;
        // Centres the row on z = 0 whatever the count: four slots stand at -6.75, -2.25, 2.25 and
        // 6.75, and a single slot at 0.
        float z = (slot - ((slots - 1) / 2f)) * SlotSpacing;
        return new Vector3(x, WorldTerrain.HeightAt(shape, x, z), z);
    }

    /// <summary>
    /// Makes the spawn points of one side in slot order. The camera and squad configs are fetched
    /// once and shared by the side's points.
    /// </summary>
    private static List<SpawnPointConfig> SpawnPoints(AssetCatalog catalog, Transform parent, WorldLevel level, Team team, int slots, int prePlaced)
    {
        var camera = catalog.GetConfig<AimingCameraConfig>("game/cameras/AimingCamera");
        var squad = catalog.GetConfig<SquadConfig>(team == Team.Player ? "game/squads/PlayerMarksman" : "game/squads/EnemyMarksman");
        var points = new List<SpawnPointConfig>();
        for (int i = 0; i < slots; i++)
        {
            var point = new SceneObject($"{team} Spawn {i}").Transform;
            point.SetParent(parent, worldPositionStays: false);
            point.LocalPosition = SlotPosition(level.Shape, team, i, slots);
            // Opposite quarter turns, so the two sides look in opposite directions along x.
            point.LocalEulerAngles = new Vector3(0f, team == Team.Player ? 90f : -90f, 0f);
            // Squads fill the lowest slots first. Hillside's enemy has two slots and one squad, so
            // slot 0 starts with two marksmen and slot 1 gets no squad. A pre-placed count above
            // the slot count has no further effect, as the loop stops at the slots.
            bool pre = i < prePlaced;
            points.Add(new SpawnPointConfig(point, isPreSpawned: pre, squadConfig: pre ? squad : null, preSpawnedAmount: pre ? 2 : 1,
                minHorizontalAimingAngle: -HorizontalAimLimit, maxHorizontalAimingAngle: HorizontalAimLimit, aimingCameraConfig: camera));
        }

        return points;
    }
}
