/*
 * Loads the game's configs and level templates through an AssetCatalog and checks that their
 * references resolve and their numbers suit one another. The test framework makes a new instance
 * for each test case, so each case has its own host and catalog, and the constructor registers the
 * world content before a test can ask for it. Levels are reached in two ways: through the authored
 * level list, and through WorldLevels, which builds them from their shapes. The tests on reach,
 * turning and tutorial angles work out the geometry from config values and do not run a battle.
 */
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Battle.Squads;
using Fenrook.Battle.Terrain;
using Fenrook.Content.World;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Matchmaking;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Projectiles.Impact;
using Fenrook.Battle.Projectiles.Shooting;
using Fenrook.Testing;
using Vector3 = System.Numerics.Vector3;

namespace Fenrook.Game.Tests.Content;

/// <summary>The game's authored content under content/game: everything the code will read resolves and is filled.</summary>
public sealed class GameContentTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly AssetCatalog _catalog;

    /// <summary>
    /// The order matters: the catalog belongs to the host's engine, so the host must exist first,
    /// and the world content has to be registered before levels are looked up.
    /// </summary>
    public GameContentTests()
    {
        _catalog = AssetCatalog.For(_host.Engine);
        WorldContent.Register(_catalog);
    }

    private LevelListConfig LevelList => _catalog.GetConfig<LevelListConfig>(WorldLevels.ListAddress);

    /// <summary>
    /// Sequential levels come first, then random ones, and the level numbers in the ground
    /// comparison's message follow this order. A level named in both lists would appear twice and
    /// fail that comparison, as its ground differs from itself by 0.
    /// </summary>
    private IEnumerable<LevelConfigEntry> AllLevels => LevelList.SequentialLevels.Concat(LevelList.RandomLevels);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryConfigFileLoadsAsItsKind()
    {
        // Pairs each folder with the call that loads its files. Where a folder mixes two kinds,
        // the end of the address picks the type, so a new file of another kind needs its own case
        // here.
        var kinds = new (string Folder, Func<string, object> Load)[]
        {
            ("levels", a => a.EndsWith("LevelList", StringComparison.Ordinal) ? _catalog.GetConfig<LevelListConfig>(a) : _catalog.GetConfig<LevelConfig>(a)),
            ("characters", a => a.EndsWith("FighterRagdoll", StringComparison.Ordinal) ? _catalog.GetConfig<Fenrook.Battle.Characters.Physics.CharacterRagdollPhysicsConfig>(a) : _catalog.GetConfig<CharacterConfig>(a)),
            ("squads", a => a.EndsWith("SquadsCollection", StringComparison.Ordinal) ? _catalog.GetConfig<SquadsCollectionConfig>(a) : _catalog.GetConfig<SquadConfig>(a)),
            ("cards/abilities", a => _catalog.GetConfig<CardAbilityConfig>(a)),
            ("cameras", a => _catalog.GetConfig<AimingCameraConfig>(a)),
            ("aiming", a => a.EndsWith("BattleAiming", StringComparison.Ordinal) ? _catalog.GetConfig<BattleAimingConfig>(a) : _catalog.GetConfig<AimingInputConfig>(a)),
        };
        string root = Path.Combine(AppContext.BaseDirectory, "content", "game");
        int loaded = 0;
        foreach (var (folder, load) in kinds)
        {
            // The search does not enter subfolders, which is why cards/abilities has a row of its
            // own and the files directly under cards are handled by the loop further down.
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.json"))
            {
                // The catalog address mirrors the path without its extension: levels/X.json under
                // the root is asked for as game/levels/X.
                Assert.NotNull(load("game/" + folder + "/" + Path.GetFileNameWithoutExtension(file)));
                loaded++;
            }
        }

        // CardsConfig.json is left out because it is not a deployment config; it has its own test.
        foreach (var file in Directory.GetFiles(Path.Combine(root, "cards"), "*.json").Where(f => !f.EndsWith("CardsConfig.json", StringComparison.Ordinal)))
        {
            var deployment = _catalog.GetConfig<DeploymentCharacterConfig>("game/cards/" + Path.GetFileNameWithoutExtension(file));
            Assert.NotNull(deployment.Character);
            Assert.True(deployment.MaxUnits > 0);
            // Both ends are allowed. With MaxUnits at 5, a tier may deploy 1 to 5 units, and 0 or
            // 6 fails.
            Assert.All(Enum.GetValues<DeploymentTierType>(), tier => Assert.InRange(deployment.GetAmountForTier(tier), 1, deployment.MaxUnits));
            loaded++;
        }

        Assert.NotNull(_catalog.GetConfig<MatchmakingConfig>("game/battle/Matchmaking"));
        Assert.NotNull(_catalog.GetConfig<CharacterUnlockConfig>("game/battle/CharacterUnlock"));
        // An empty folder would let the loops above pass without checking a thing, so a minimum
        // count is asked for. The two battle configs just loaded are not part of it.
        Assert.True(loaded >= 30, $"only {loaded} configs found");
    }

    [Fact]
    public void LevelListHoldsSixLevelsOfDifferentGround()
    {
        Assert.NotEmpty(LevelList.SequentialLevels);
        Assert.NotEmpty(LevelList.RandomLevels);
        var grounds = new List<float[]>();
        foreach (var entry in AllLevels)
        {
            Assert.NotNull(entry.LevelConfig);
            // The list entry points to its template by asset GUID. This lookup fails when the
            // reference names something that was not registered.
            Assert.True(_catalog.TryGetTemplate(entry.LevelReference!.AssetGuid, out var template), $"no template {entry.LevelReference}");
            var level = EngineObject.Instantiate(template).GetComponent<LevelView>()!;
            // The id inside the template and the config must carry the same name, since unlock
            // steps match levels by name.
            Assert.Equal(entry.LevelConfig.Name, level.LevelId!.Name);
            var terrain = Assert.IsType<FenrookTerrainView>(level.TerrainView);
            Assert.True(terrain.Transform.IsChildOf(level.Transform));
            // Kept as an array for each level, so that the grounds can be compared in pairs after
            // the loop.
            grounds.Add(terrain.VisualHeights.ToArray());
            Assert.InRange(level.PlayerSquadSpawnPoints.Count, 1, 4);
            Assert.InRange(level.EnemySquadSpawnPoints.Count, 1, 4);
            foreach (var point in level.PlayerSquadSpawnPoints.Concat(level.EnemySquadSpawnPoints))
            {
                Assert.NotNull(point.Transform);
                Assert.NotNull(point.AimingCameraConfig);
                // A point that is not pre-spawned passes without a squad. A pre-spawned one needs
                // both a squad config and a character in it; a null at either place fails.
                Assert.True(!point.IsPreSpawned || point.SquadConfig?.CharacterConfig is not null, "a pre-placed squad names no character");
            }

            Assert.NotEmpty(level.Props);
            Assert.All(level.Props, p => Assert.True(p.HealthyRoot is not null && p.BrokenRoot is not null && p.BrokenRigidbodies.Length > 0));
            Assert.NotNull(level.Props[0].DestructionSound?.AudioClip);
            Assert.NotNull(entry.LevelConfig.GetDeploymentPhase(1));
            Assert.True(entry.LevelConfig.GetDeploymentPhase(1)!.DeploymentAmount > 0);
        }

        Assert.True(AllLevels.Count() >= 6);
        for (int a = 0; a < grounds.Count; a++)
        {
            // Starting at a + 1 compares each pair once and never a level with itself.
            for (int b = a + 1; b < grounds.Count; b++)
            {
                // The largest height difference at any one sample decides. Differences of 0.02,
                // 0.4 and 0.1 give 0.4, which passes; two grounds that stay within 0.15 of each
                // other throughout fail.
                float most = grounds[a].Zip(grounds[b], (x, y) => MathF.Abs(x - y)).Max();
                Assert.True(most > 0.15f, $"levels {a} and {b} have nearly the same ground");
            }
        }
    }

    [Fact]
    public void LevelsTogetherUseEveryModeAndTheTutorialsAndOverrides()
    {
        var configs = AllLevels.Select(e => e.LevelConfig!).ToList();
        // Sets are compared, so order and repeats do not matter, but each enum value must be used
        // by at least one level. A value added to the enum fails here until a level uses it.
        Assert.Equal(Enum.GetValues<FirstTurnMode>().ToHashSet(), configs.Select(c => c.FirstTurnMode).ToHashSet());
        Assert.Equal(Enum.GetValues<MatchmakingMode>().ToHashSet(), configs.Select(c => c.MatchmakingMode).ToHashSet());
        var first = LevelList.SequentialLevels[0].LevelConfig!;
        Assert.True(first.InputTutorial);
        Assert.NotEmpty(first.TutorialAngles);
        Assert.True(first.TryGetCardsTutorialForcedPick(1, 0, out _));
        // The pattern also rejects a null override, so one level must have an override with at
        // least one card in it.
        Assert.Contains(configs, c => c.GetDeploymentCardsOverride(Team.Player, 1, 0) is { Cards.Count: > 0 });
        Assert.Contains(configs, c => c.GetDeploymentPhase(2) is not null || c.GetDeploymentPhase(3) is not null);

        // Checked before the cast in the next line, so a config of another type is reported as a
        // failed assertion and not as a cast exception.
        Assert.All(configs, c => Assert.IsType<EnemyAimingInputConfig>(c.EnemyAimingInputConfig));
        Assert.True(configs.Select(c => ((EnemyAimingInputConfig)c.EnemyAimingInputConfig!).TargetingStrategy).Distinct().Count() >= 4, "the bot's strategies hardly vary");
        var matchmaking = _catalog.GetConfig<MatchmakingConfig>("game/battle/Matchmaking");
        // Levels in the other modes are left out, as the fixed id is looked up here just for those
        // that use Fixed.
        foreach (var config in configs.Where(c => c.MatchmakingMode == MatchmakingMode.Fixed))
        {
            Assert.NotNull(matchmaking.GetSpecialEntryById(config.FixedMatchmakingId));
        }
    }

    [Fact]
    public void OpponentsAreManyWithDistinctNicksAndAvatars()
    {
        var matchmaking = _catalog.GetConfig<MatchmakingConfig>("game/battle/Matchmaking");
        Assert.True(matchmaking.Entries.Count >= 20);
        // Equal counts before and after Distinct mean that no nick occurs twice. The avatars are
        // checked in the same way.
        Assert.Equal(matchmaking.Entries.Count, matchmaking.Entries.Select(e => e.Nick).Distinct().Count());
        Assert.All(matchmaking.Entries, e => Assert.False(string.IsNullOrWhiteSpace(e.Nick)));
        Assert.Equal(matchmaking.Entries.Count, matchmaking.Entries.Select(e => e.Avatar).Distinct().Count());
        Assert.All(matchmaking.SpecialEntries, e => Assert.NotNull(e.Avatar));
    }

    [Fact]
    public void EveryCharacterNamedByALevelCardOrUnlockHasItsSquadsAndCards()
    {
        var unlock = _catalog.GetConfig<CharacterUnlockConfig>("game/battle/CharacterUnlock");
        // Gathers the characters that a level can field as enemies and those that can be unlocked.
        // Distinct keeps one that is named several times from being checked again.
        var named = AllLevels.SelectMany(e => e.LevelConfig!.EnemyAvailableCharacters)
            .Concat(unlock.Entries.Select(e => e.Character!))
            .Distinct().ToList();
        var collection = _catalog.GetConfig<SquadsCollectionConfig>("game/squads/SquadsCollection");
        foreach (var character in named)
        {
            // Cards and squads are found by naming rule, not by reference: a character called X
            // needs game/cards/X, game/squads/PlayerX and game/squads/EnemyX. Renaming a character
            // means renaming these too.
            var deployment = _catalog.GetConfig<DeploymentCharacterConfig>("game/cards/" + character.Name);
            // Compares references, so the card must lead to the very object the catalog gave for
            // the level or unlock entry, not to an equal copy.
            Assert.Same(character, deployment.Character);
            foreach (var team in new[] { "Player", "Enemy" })
            {
                var squad = _catalog.GetConfig<SquadConfig>("game/squads/" + team + character.Name);
                Assert.Same(character, squad.CharacterConfig);
                // Loading by address is not enough; the squad must also be listed in the
                // collection.
                Assert.Contains(squad, collection.SquadConfigs);
                Assert.True(_catalog.TryGetTemplate(squad.PrefabReference!.AssetGuid, out var figure), squad.Name + " names no figure");
                Assert.NotNull(EngineObject.Instantiate(figure).GetComponent<Fenrook.Battle.Characters.CharacterView>());
                Assert.NotEqual(System.Numerics.Vector2.Zero, squad.GlobalSpacing);
                Assert.NotEqual(0f, squad.VerticalAiming.MaxDeviation);
                // Each squad size up to the card's maximum needs a placement with exactly that
                // many units: a maximum of 3 checks 1, 2 and 3. A missing placement yields null,
                // which does not equal n, so it fails as well.
                for (int n = 1; n <= deployment.MaxUnits; n++)
                {
                    Assert.Equal(n, squad.GetPlacementForCharacterCount(n)?.GetTotalUnitsCount());
                }
            }

            Assert.NotNull(character.CharacterId);
            Assert.NotNull(character.CardIcon);
            Assert.NotEmpty(character.ShootSounds!);
            Assert.All(character.ShootSounds!, s => Assert.NotNull(s.AudioClip));
            Assert.NotNull(character.ProjectileImpactSound?.AudioClip);
            Assert.NotNull(character.ReceivedDamageSound?.AudioClip);
        }

        Assert.Contains(unlock.Entries, e => e.IsStartingCharacter);
        Assert.Contains(unlock.Entries, e => e.AnyLevel && e.AnyLevelProgressPerLevelPercent > 0);
        // Winning either of the first two levels must bring progress to a level-linked character.
        // Any-level entries are excluded, since they would hide a level that no step names.
        foreach (var step in LevelList.SequentialLevels.Take(2))
        {
            var id = _catalog.GetConfig<LevelId>("game/ids/levels/" + step.LevelConfig!.Name);
            Assert.Contains(unlock.Entries, e => !e.AnyLevel && e.GetProgressForLevel(id) > 0);
        }
    }

    [Fact]
    public void CharactersCoverEveryShotKind()
    {
        var characters = new[] { "Marksman", "Peppershot", "Bombardier", "Lancer", "Whaler" }
            .Select(n => _catalog.GetConfig<CharacterConfig>("game/characters/" + n)).ToList();
        Assert.Contains(characters, c => c.ShootingConfig is SingleShotConfig && c.ProjectileConfig.ImpactConfig is DirectDamageImpactConfig);
        Assert.Contains(characters, c => c.ShootingConfig is BurstShotConfig { ProjectileCount: > 1 });
        // The nested pattern matches when the terraforming info is present and its radius is above
        // 0, so an explosion that leaves the ground alone does not count.
        Assert.Contains(characters, c => c.ProjectileConfig.ImpactConfig is ExplosionImpactConfig { TerraformingImpactInfo.Radius: > 0 });
        Assert.True(characters.Count(c => c.ProjectileConfig.ImpactConfig is PiercingImpactConfig) >= 2);
        Assert.All(characters, c => Assert.True(_catalog.TryGetTemplate(c.ProjectileConfig.PrefabReference!.AssetGuid, out _), c.Name + " names no projectile template"));
    }

    [Fact]
    public void EveryShotReachesAcrossTheFieldAtItsBestAngle()
    {
        float across = 2f * WorldLevels.SideDistance;
        // The longest shot runs diagonally: across the field and three slot spacings sideways,
        // which is the gap between the first and the last of four slots in a row.
        float farthest = MathF.Sqrt((across * across) + MathF.Pow(3f * WorldLevels.SlotSpacing, 2f));
        foreach (var name in new[] { "Marksman", "Peppershot", "Bombardier", "Lancer", "Whaler" })
        {
            var projectile = _catalog.GetConfig<CharacterConfig>("game/characters/" + name).ProjectileConfig;
            float best = 0f;
            // Tries whole degrees from 5 to 89 and keeps the longest range, because the angle also
            // changes the speed and the best one need not be 45.
            for (float angle = 5f; angle < 90f; angle += 1f)
            {
                // The factor runs evenly from 1 at 0 degrees to the coefficient at 90. With a
                // coefficient of 1.5, 45 degrees gives 1 + 0.5 * 0.5 = 1.25 times the power.
                // Landing uses the same formula, so change both together.
                float speed = projectile.Power * (1f + (angle / 90f * (projectile.VerticalAnglePowerCoefficient - 1f)));
                // The range on level ground, speed squared times sin(2 * angle) over gravity. A
                // speed of 20 with gravity 10 at 45 degrees gives 400 / 10 = 40 metres.
                best = MathF.Max(best, speed * speed * MathF.Sin(2f * angle * MathF.PI / 180f) / projectile.Gravity);
            }

            // Asks for a tenth more than the longest distance: for slots 40 metres apart the range
            // must exceed 44.
            Assert.True(best > farthest * 1.1f, $"{name} reaches {best:F1} m, the farthest slots are {farthest:F1} m apart");
        }
    }

    [Fact]
    public void EverySpawnPointCanTurnToEveryOpposingSlotWithRoomForTheFormations()
    {
        // A squad whose limits stop short of a target never hits it: a battle of such pairs never ends.
        const float room = 4f;
        foreach (var level in WorldLevels.All)
        {
            var view = WorldLevels.Build(_catalog, level).GetComponent<LevelView>()!;
            // Both directions are checked, since each side's points have their own facing and
            // limits.
            foreach (var (own, opposing) in new[] { (view.PlayerSquadSpawnPoints, view.EnemySquadSpawnPoints), (view.EnemySquadSpawnPoints, view.PlayerSquadSpawnPoints) })
            {
                foreach (var point in own)
                {
                    var forward = point.Transform!.Forward;
                    foreach (var target in opposing)
                    {
                        var to = target.Transform!.Position - point.Transform.Position;
                        // The signed angle about the vertical axis from the point's facing to the
                        // target, between -180 and 180 degrees. Both vectors are flattened first,
                        // so a difference in height does not count. Facing +x, a target toward -z
                        // gives a cross product pointing up and so 90 degrees, and one toward +z
                        // gives -90.
                        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(Vector3.Normalize(forward with { Y = 0f }), Vector3.Normalize(to with { Y = 0f })), Vector3.UnitY), Vector3.Dot(Vector3.Normalize(forward with { Y = 0f }), Vector3.Normalize(to with { Y = 0f }))) * 180f / MathF.PI;
                        // The room is taken off both limits, because units of a formation stand to
                        // the sides of the slot itself. Limits of -30 and 30 accept a target
                        // between -26 and 26.
                        Assert.True(
                            angle >= point.MinHorizontalAimingAngle + room && angle <= point.MaxHorizontalAimingAngle - room,
                            $"{level.Name}: {point.Transform.SceneObject.Name} turns {point.MinHorizontalAimingAngle}..{point.MaxHorizontalAimingAngle} degrees, {target.Transform.SceneObject.Name} lies at {angle:F1}");
                    }
                }
            }
        }
    }

    [Fact]
    public void TheCardsTutorialForcesADeploymentOfTheTutorialSquadsCharacter()
    {
        foreach (var level in WorldLevels.All)
        {
            var config = _catalog.GetConfig<LevelConfig>(WorldLevels.ConfigAddress(level));
            // Levels without a forced pick have nothing to check. Where there is one, the index
            // must fall within the authored cards for the same two arguments, 1 and 0.
            if (!config.TryGetCardsTutorialForcedPick(1, 0, out int index))
            {
                continue;
            }

            // A heal at full health or a character with no free slot would teach nothing.
            var cards = config.GetDeploymentCardsOverride(Team.Player, 1, 0)?.Cards;
            // Tested before the list is indexed below, so a missing override or a short list fails
            // with the level's name and not with an exception.
            Assert.True(cards is not null && index < cards.Count, $"{level.Name}: the forced pick has no authored card to land on");
            Assert.True(cards[index].IsDeployment, $"{level.Name}: the forced pick is not a deployment");
            Assert.Equal("Marksman", cards[index].DeploymentConfig!.Name);
        }
    }

    [Fact]
    public void TutorialAnglesLandTheFirstSquadsShotOnItsTarget()
    {
        var marksman = _catalog.GetConfig<CharacterConfig>("game/characters/Marksman").ProjectileConfig;
        foreach (var level in WorldLevels.All)
        {
            var config = _catalog.GetConfig<LevelConfig>(WorldLevels.ConfigAddress(level));
            if (!config.InputTutorial)
            {
                continue;
            }

            // The tutorial's squad is the pre-placed marksmen of slot 0; the target is the enemy's slot.
            var from = WorldLevels.SlotPosition(level.Shape, Team.Player, 0, level.PlayerSlots);
            var target = WorldLevels.SlotPosition(level.Shape, Team.Enemy, config.TutorialTargetSquadIndex, level.EnemySlots);
            foreach (var angle in config.TutorialAngles)
            {
                // The shot starts 1.2 above the slot position, not on the ground.
                var landing = Landing(from + new System.Numerics.Vector3(0f, 1.2f, 0f), angle.HorizontalAngle, angle.VerticalAngle, marksman, level.Shape);
                // Measured on the ground plane alone; the height of the landing point is left out.
                float miss = System.Numerics.Vector2.Distance(new(landing.X, landing.Z), new(target.X, target.Z));
                Assert.True(miss < 2.5f, $"{level.Name}: the tutorial angle {angle.HorizontalAngle}/{angle.VerticalAngle} lands {miss:F1} m from its target");
            }
        }
    }

    // Steps the shot over the level's ground as the projectile flies: facing +x, positive yaw toward -z.
    private static System.Numerics.Vector3 Landing(System.Numerics.Vector3 start, float horizontal, float vertical, Fenrook.Battle.Projectiles.ProjectileConfig projectile, TerrainShape shape)
    {
        float h = horizontal * MathF.PI / 180f, v = vertical * MathF.PI / 180f;
        // Abs gives a downward angle the same gain in speed as an upward one of equal size.
        float speed = projectile.Power * (1f + (MathF.Abs(vertical) / 90f * (projectile.VerticalAnglePowerCoefficient - 1f)));
        // A unit direction times the speed. With both angles 0 it is (speed, 0, 0); a horizontal
        // angle of 90 degrees turns it to (0, 0, -speed).
        var velocity = new System.Numerics.Vector3(MathF.Cos(v) * MathF.Cos(h), MathF.Sin(v), -MathF.Cos(v) * MathF.Sin(h)) * speed;
        var at = start;
        // Ends at the first point below the ground, so the result overshoots by less than one
        // step: at 20 metres a second, 0.1 metres. The limit of 2000 steps of 0.005 seconds stops
        // a shot after 10 seconds, and the point then returned may still be in the air.
        for (int i = 0; i < 2000 && at.Y >= WorldTerrain.HeightAt(shape, at.X, at.Z); i++)
        {
            // The position moves with the old velocity before gravity changes it. Swapping the two
            // lines would shift the landing point slightly.
            at += velocity * 0.005f;
            velocity.Y -= projectile.Gravity * 0.005f;
        }

        return at;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AimingCameraListsAscendFromOne(bool regular)
    {
        var config = _catalog.GetConfig<AimingCameraConfig>("game/cameras/AimingCamera");
        var list = regular ? config.RegularCameraData : config.VerticalCameraData;
        // The list must begin with an entry for a single character, so that the smallest squad has
        // a camera.
        Assert.Equal(1, list[0].CharactersAmount);
        for (int i = 1; i < list.Count; i++)
        {
            // Amounts must strictly rise, so 1, 3, 6 passes and 1, 3, 3 fails. The camera distance
            // below may stay equal from one entry to the next.
            Assert.True(list[i].CharactersAmount > list[i - 1].CharactersAmount);
            Assert.True(list[i].CameraOffset.Length() >= list[i - 1].CameraOffset.Length(), "a larger squad needs a camera no nearer");
        }
    }

    [Fact]
    public void CardsHaveWeightsFacesAndTheThreeHeals()
    {
        var cards = _catalog.GetConfig<CardsConfig>("game/cards/CardsConfig");
        // Tiers without a positive weight are dropped before the comparison, so a tier listed with
        // weight 0 counts as missing.
        Assert.Equal(Enum.GetValues<DeploymentTierType>().ToHashSet(), cards.WeightedTiers.Where(t => t.Weight > 0f).Select(t => t.TierType).ToHashSet());
        Assert.All(Enum.GetValues<DeploymentTierType>(), tier => Assert.NotNull(cards.GetTierCardPrefabs(tier).DeploymentCardPrefab));
        Assert.NotNull(cards.GetSpecialCardPrefab(SpecialCardType.Heal).CardPrefab);
        var heals = new[] { cards.HealOneSquadAbilityConfig, cards.HealSpecificSquadAbilityConfig, cards.HealAllSquadsAbilityConfig };
        // The heal is a fraction, not a whole percentage: 0.5 passes, 0 and 50 fail, and 1 is the
        // highest value allowed.
        Assert.All(heals, h => Assert.True(h is not null && !string.IsNullOrWhiteSpace(h.CardName) && h.CardIcon is not null && h.HealPercent is > 0f and <= 1f));
        // The three settings must lead to three different configs; one config used twice would
        // leave 2.
        Assert.Equal(3, heals.Distinct().Count());
        foreach (var entry in AllLevels)
        {
            // A character that a level lets the enemy use must also be known to the cards config,
            // which is looked up here by the character object and not by name.
            Assert.All(entry.LevelConfig!.EnemyAvailableCharacters, c => Assert.NotNull(cards.GetCharacterConfig(c)));
        }
    }

}
