/*
 * Puts squads on the field, either from the level's spawn points or from deployments during the
 * battle. Both routes end in MakeSquad, which lists the squad before it has any characters, and
 * SpawnNewSquadCharactersAsync, which loads them and marks the squad eliminated if none came. A
 * deployment on an occupied slot joins the squad there through SpawnSquadCharactersAsync.
 * InitializeSlotViews has to run first, since the slot views it stores are what the other methods
 * look up. Other calls can change a squad during an await, so its room is counted just before
 * placement.
 */
using System.Globalization;
using Fenrook.Battle.Characters;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Battle.Squads;

/// <summary>Slot views at set-up, the pre-placed squads, and squads and characters deployed by cards.</summary>
public sealed partial class SquadService
{
    public void InitializeSlotViews()
    {
        var level = _levelSelectionService.CurrentLevel;
        if (!level.IsAlive())
        {
            return;
        }

        InitializeSlotViewsForTeam(Team.Player, level.PlayerSquadSpawnPoints);
        InitializeSlotViewsForTeam(Team.Enemy, level.EnemySquadSpawnPoints);
    }

    public async Task SpawnPreSpawnedSquadsAsync(CancellationToken cancellationToken)
    {
        var level = _levelSelectionService.CurrentLevel;
        if (!level.IsAlive())
        {
            ConsoleLog.Warning("SpawnPreSpawnedSquadsAsync: CurrentLevel is null");
            return;
        }

        // One team after the other, so the player's squads are listed before the enemy's, and
        // MakeSquad enters the teams into _teamOrder in that sequence.
        await SpawnPreSpawnedSquadsForTeamAsync(Team.Player, level.PlayerSquadSpawnPoints, cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        await SpawnPreSpawnedSquadsForTeamAsync(Team.Enemy, level.EnemySquadSpawnPoints, cancellationToken);
    }

    /// <summary>Adds characters to the squad on the slot, or makes a new squad there.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The cards and the bot know it by this name.")]
    public async Task SpawnCharactersToSquadSlot(int slotIndex, Team team, CharacterConfig characterConfig, int amount, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(characterConfig);
        if (!TryGetSlotView(team, slotIndex, out var slotView))
        {
            return;
        }

        SquadController? squad = null;
        if (_squadsByTeam.TryGetValue(team, out var squads))
        {
            // A squad keeps its slot view but no slot index, so the view identifies the slot. An
            // eliminated squad that is still listed is found as well; CapToRoom then gives it no
            // characters.
            squad = squads.Find(s => ReferenceEquals(s.SlotView, slotView));
        }

        if (squad is null)
        {
            await CreateSquadAsync(slotIndex, team, characterConfig, amount, cancellationToken);
            return;
        }

        // A squad holds one character type. The configs are compared by reference, so two separate
        // ones with equal values count as different.
        if (!ReferenceEquals(squad.CharacterConfig, characterConfig))
        {
            ConsoleLog.Error(string.Create(
                CultureInfo.InvariantCulture,
                $"Cannot add characters to squad at slot {slotIndex}. Squad has {squad.CharacterConfig?.CharacterName} but tried to add {characterConfig.CharacterName}"));
            return;
        }

        await SpawnSquadCharactersAsync(squad, amount, cancellationToken);
    }

    /// <summary>
    /// Makes a new squad without looking for one already on the slot; SpawnCharactersToSquadSlot
    /// does that first. The checks all come before MakeSquad, so a refused call leaves nothing
    /// listed.
    /// </summary>
    public async Task CreateSquadAsync(int slotIndex, Team team, CharacterConfig characterConfig, int amount, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(characterConfig);
        var spawnPoints = GetSpawnPointsForTeam(team);
        if (slotIndex < 0 || slotIndex >= spawnPoints.Count)
        {
            // A card that lands nowhere counts as played: say so.
            LogCreationRefused(slotIndex, team, characterConfig, "there is no spawn point with that index");
            return;
        }

        SquadConfig? squadConfig = null;
        // The first match in the collection's order wins. The team is compared too, so a character
        // authored for both sides gets the settings of its own side.
        foreach (var candidate in _squadsCollectionConfig.SquadConfigs)
        {
            if (candidate is not null && candidate.Team == team && ReferenceEquals(candidate.CharacterConfig, characterConfig))
            {
                squadConfig = candidate;
                break;
            }
        }

        if (squadConfig is null)
        {
            LogCreationRefused(slotIndex, team, characterConfig, "no squad config matches the team and character");
            return;
        }

        if (!TryGetSlotView(team, slotIndex, out var slotView))
        {
            LogCreationRefused(slotIndex, team, characterConfig, "the slot has no slot view");
            return;
        }

        var squad = MakeSquad(squadConfig, spawnPoints[slotIndex], slotView, team);
        await SpawnNewSquadCharactersAsync(squad, slotIndex, amount, cancellationToken);
    }

    /// <summary>Creates the characters one after the other, then places the ones made in formation.</summary>
    public async Task SpawnSquadCharactersAsync(SquadController squad, int amount, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(squad);
        // A negative capacity would throw; with the clamp a negative amount just gives an empty
        // list and skips the loop.
        var views = new List<CharacterView>(Math.Max(amount, 0));
        for (int i = 0; i < amount; i++)
        {
            var view = await _characterFactory.CreateCharacterAsync(squad.SquadConfig, squad.SpawnPoint, cancellationToken);
            if (cancellationToken.IsCancellationRequested)
            {
                return;
            }

            // A character that could not be made is left out and the rest go on: 5 asked for with
            // one failure places 4.
            if (view.IsAlive())
            {
                views.Add(view);
            }
        }

        if (views.Count > 0)
        {
            // Done after the last await, with no further wait before the placement, so the count
            // it uses is still right. If no view is left, the placement returns at once.
            CapToRoom(squad, views);
            squad.AddCharactersWithSmartPlacement(views);
        }

        // The effects are prepared for the number asked for, not for the number that found room.
        var characterConfig = squad.CharacterConfig;
        if (characterConfig?.DamageEffectPrefab is { } damageEffect && damageEffect.IsAlive())
        {
            _visualEffectsService.Prewarm(damageEffect, amount);
        }

        if (characterConfig?.ProjectileConfig?.ImpactEffectPrefab is { } impactEffect && impactEffect.IsAlive())
        {
            _visualEffectsService.Prewarm(impactEffect, amount);
        }
    }

    private void InitializeSlotViewsForTeam(Team team, IReadOnlyList<SpawnPointConfig> spawnPoints)
    {
        if (!_slotViews.TryGetValue(team, out var views))
        {
            views = [];
            _slotViews[team] = views;
        }

        // Each spawn point gets a view, pre-placed or not, so squads can be deployed on the empty
        // ones later. The key is the spawn point's index, which is the slot index used by the
        // other methods.
        for (int i = 0; i < spawnPoints.Count; i++)
        {
            var view = EngineObject.Instantiate(_squadSlotViewPrefab, spawnPoints[i].Transform, worldPositionStays: false);
            // A zero local pose under the spawn point as parent puts the slot exactly on it,
            // whatever pose the template has.
            view.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            view.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            views[i] = view;
        }
    }

    private async Task SpawnPreSpawnedSquadsForTeamAsync(Team team, IReadOnlyList<SpawnPointConfig> spawnPoints, CancellationToken cancellationToken)
    {
        for (int i = 0; i < spawnPoints.Count; i++)
        {
            var spawnPoint = spawnPoints[i];
            // Skipped points still count in i, which keeps the slot index in step with the slot
            // views: if 0 is empty and 1 is pre-placed, the squad gets slot 1.
            if (!spawnPoint.IsPreSpawned || spawnPoint.SquadConfig is null)
            {
                continue;
            }

            await CreatePreSpawnedSquadAsync(i, team, spawnPoint, cancellationToken);
            if (cancellationToken.IsCancellationRequested)
            {
                return;
            }
        }
    }

    private async Task CreatePreSpawnedSquadAsync(int slotIndex, Team team, SpawnPointConfig spawnPointConfig, CancellationToken cancellationToken)
    {
        // The caller has already skipped spawn points without a squad config.
        var squadConfig = spawnPointConfig.SquadConfig!;
        int amount = spawnPointConfig.PreSpawnedAmount;
        if (!TryGetSlotView(team, slotIndex, out var slotView))
        {
            return;
        }

        // Asked before MakeSquad, so that a squad with no formation is not listed at all. An
        // amount of 0 or less ends here too, since it has no placement.
        if (squadConfig.GetPlacementForCharacterCount(amount) is null)
        {
            ConsoleLog.Error(string.Create(CultureInfo.InvariantCulture, $"No placement configuration found for {amount} characters in squad {squadConfig.Name}"));
            return;
        }

        var squad = MakeSquad(squadConfig, spawnPointConfig, slotView, team);
        await SpawnNewSquadCharactersAsync(squad, slotIndex, amount, cancellationToken);
    }

    /// <summary>
    /// The characters of a squad just listed. One that ends with none (empty results, a failed
    /// load, a cancelled token) would stand in its list for good and keep its team from ever
    /// being reported: it is marked eliminated, so the next tick removes it.
    /// </summary>
    private async Task SpawnNewSquadCharactersAsync(SquadController squad, int slotIndex, int amount, CancellationToken cancellationToken)
    {
        // A finally block, so the check also runs when loading throws; the exception still reaches
        // the caller afterwards.
        try
        {
            await SpawnSquadCharactersAsync(squad, amount, cancellationToken);
        }
        finally
        {
            // A squad that got some of its characters stays. One that got them and has lost them
            // all since is already marked, and is not reported as having got none.
            if (squad.GetCharacters().Count == 0 && !squad.IsEliminated)
            {
                squad.MarkEliminated();
                // With a cancelled token an empty squad is expected, so it is marked without an
                // error.
                if (!cancellationToken.IsCancellationRequested)
                {
                    ConsoleLog.Error(string.Create(
                        CultureInfo.InvariantCulture,
                        $"Squad {squad.SquadConfig.Name} of team {squad.Team} at slot {slotIndex} got no characters; it is removed"));
                }
            }
        }
    }

    private SquadController MakeSquad(SquadConfig squadConfig, SpawnPointConfig spawnPoint, SquadSlotView slotView, Team team)
    {
        // The horizontal limits are switched on for the player's team; another team's squad
        // receives the angles with the flag off.
        var squad = new SquadController(
            spawnPoint.Transform!,
            slotView,
            squadConfig,
            team,
            _damageableMapper,
            _healthBarService,
            _visualEffectsService,
            _floatingCounterService,
            _audioService,
            _squadSpawner,
            spawnPoint.MinHorizontalAimingAngle,
            spawnPoint.MaxHorizontalAimingAngle,
            team == Team.Player,
            spawnPoint.AimingCameraConfig);
        squad.SquadDamaged += OnSquadDamaged;
        // The first squad of a team creates its list and enters the team into _teamOrder, so a
        // team appears there once however many squads follow.
        if (!_squadsByTeam.TryGetValue(team, out var squads))
        {
            squads = [];
            _squadsByTeam[team] = squads;
            _teamOrder.Add(team);
        }

        squads.Add(squad);
        return squad;
    }

    /// <summary>
    /// Deployments overlap (a card's pick completes a frame after its spawn began), each sized from
    /// the count it saw: the views beyond the squad's limit, counted now, are not made characters.
    /// An eliminated squad takes none.
    /// </summary>
    private void CapToRoom(SquadController squad, List<CharacterView> views)
    {
        int room = views.Count;
        if (squad.IsEliminated)
        {
            room = 0;
        }
        else if (MaxUnitsLookup is { } lookup && squad.CharacterConfig is { } config)
        {
            // With a limit of 8, 6 characters in the squad and 4 views loaded, the room is 2 and
            // the last two views are destroyed. A squad already above its limit gives a negative
            // number, clamped to 0. Without a lookup or a character config all the views stay.
            room = Math.Clamp(lookup(config) - squad.GetCharacters().Count, 0, views.Count);
        }

        // From the end, so that a removal does not shift the entries still to be visited. The
        // views loaded first are the ones kept.
        for (int i = views.Count - 1; i >= room; i--)
        {
            EngineObject.Destroy(views[i].SceneObject);
            views.RemoveAt(i);
        }
    }

    private void LogCreationRefused(int slotIndex, Team team, CharacterConfig characterConfig, string reason) =>
        ConsoleLog.Error(string.Create(
            CultureInfo.InvariantCulture,
            $"Cannot create a squad of {characterConfig.CharacterName} at slot {slotIndex} of team {team}: {reason}"));
}
