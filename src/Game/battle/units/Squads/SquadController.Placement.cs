/*
 * Moves a squad's characters into the slots of the formation that fits their number.
 * AddCharactersWithSmartPlacement picks the formation, ranks its slots by distance from the spawn
 * point, gives the nearest ones to the new characters and then lets the old ones take what is
 * left. One flag per slot carries the claims from the first step to the second, so the new
 * characters have to be placed first. After deaths RepositionAllCharacters runs instead and uses
 * the list index as the slot index.
 */
using System.Globalization;
using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>Formation moves: new characters into the slots nearest the spawn point, survivors by list index.</summary>
public sealed partial class SquadController
{
    /// <summary>
    /// Seconds of waiting per unit of distance: a slot 3 units from the centre starts to grow after
    /// 0.3 s and is settled 0.7 s later.
    /// </summary>
    private const float PopInDelayPerUnit = 0.1f;
    private const float PopInOvershoot = 1.1f;
    private const float PopInGrowDuration = 0.5f;
    private const float PopInSettleDuration = 0.2f;

    /// <summary>Makes the new views characters and places them and the old ones in formation.</summary>
    public void AddCharactersWithSmartPlacement(IReadOnlyList<CharacterView>? views)
    {
        if (views is null || views.Count == 0)
        {
            return;
        }

        // Read before anyone is added: the new characters are appended to the same list, and this
        // count later marks where the old ones end.
        int old = _characters.Count;
        int k = views.Count;
        // Sized for old and new together: 3 standing and 2 arriving ask for 5 slots. When no
        // formation is that big the last one comes back, so its slot count can be lower than the
        // number of characters.
        var placement = _squadConfig.GetPlacementForCharacterCount(old + k);
        if (placement is null)
        {
            ConsoleLog.Warning(NoPlacementMessage(old + k));
            // With no formation the newcomers still join, all at the spawn point; AddCharacter
            // updates the centre itself.
            foreach (var view in views)
            {
                AddCharacter(view);
            }

            return;
        }

        int n = placement.GetTotalUnitsCount();
        var center = SpawnPoint.Position;
        var sorted = GetIndicesSortedByDistanceToCenter(n, placement, center);
        var taken = new bool[n];
        AssignNewCharactersToCenterSlots(views, sorted, taken, placement, n, center);
        MoveExistingCharactersToNearestVacantSlots(old, taken, placement, n);
        UpdateCenterPosition();
    }

    public int[] GetIndicesSortedByDistanceToCenter(int capacity, SquadCharacterPlacement placement, Vector3 centerPosition)
    {
        var indices = new int[capacity];
        var distances = new float[capacity];
        for (int i = 0; i < capacity; i++)
        {
            indices[i] = i;
            distances[i] = Vector3.Distance(centerPosition, SlotPosition(i, capacity, placement));
        }

        // Sorts the distances and reorders the indices with them: distances 4, 1, 2 turn indices
        // 0, 1, 2 into 1, 2, 0. Slots at equal distance come in no guaranteed order.
        Array.Sort(distances, indices);
        return indices;
    }

    public void AssignNewCharactersToCenterSlots(IReadOnlyList<CharacterView> newViews, int[] sortedIndices, bool[] slotTaken, SquadCharacterPlacement placement, int capacity, Vector3 centerPosition)
    {
        ArgumentNullException.ThrowIfNull(newViews);
        ArgumentNullException.ThrowIfNull(sortedIndices);
        ArgumentNullException.ThrowIfNull(slotTaken);
        var rotation = SpawnPoint.Rotation;
        for (int m = 0; m < newViews.Count && m < capacity; m++)
        {
            int slot = sortedIndices[m];
            var view = newViews[m];
            var character = MakeCharacter(view);
            var target = SlotPosition(slot, capacity, placement);
            character.SpawnAnimation();
            // The walk runs from the centre to the slot, the same two points from which the pop-in
            // delay is measured.
            character.SetPosition(centerPosition);
            character.LerpPosition(target, rotation);
            TweenNewCharacterScale(view, centerPosition, target);
            slotTaken[slot] = true;
        }

        // A too-small fallback formation has no slot for the rest: figures of nobody would stand
        // in the scene for the whole battle, never hit and never removed.
        for (int m = capacity; m < newViews.Count; m++)
        {
            if (newViews[m].IsAlive())
            {
                EngineObject.Destroy(newViews[m].SceneObject);
            }
        }
    }

    public void MoveExistingCharactersToNearestVacantSlots(int oldCount, bool[] slotTaken, SquadCharacterPlacement placement, int capacity)
    {
        ArgumentNullException.ThrowIfNull(slotTaken);
        var candidates = new List<Character>(oldCount);
        // The new characters were appended behind the old ones, so stopping at oldCount leaves
        // them out; they already hold their slots.
        for (int i = 0; i < oldCount && i < _characters.Count; i++)
        {
            if (_characters[i].View.IsAlive())
            {
                candidates.Add(_characters[i]);
            }
        }

        var rotation = SpawnPoint.Rotation;
        // Each round takes the closest pair of character and free slot among all that remain, then
        // strikes both off. If A is 3 units from a slot and B is 1 unit from it, B gets it and A
        // chooses again next round. Old characters left over when the slots run out get no move.
        while (HasVacantSlots(slotTaken) && candidates.Count > 0)
        {
            int best = -1;
            int bestSlot = -1;
            float bestDistance = float.PositiveInfinity;
            for (int c = 0; c < candidates.Count; c++)
            {
                int slot = FindNearestVacantSlot(candidates[c].View.Transform.Position, slotTaken, placement, capacity, out float distance);
                if (slot >= 0 && distance < bestDistance)
                {
                    best = c;
                    bestSlot = slot;
                    bestDistance = distance;
                }
            }

            // Reached when no free slot lies below capacity, for example when the flag array is
            // longer than the formation; without the return, index -1 would be used below.
            if (best < 0)
            {
                return;
            }

            candidates[best].LerpPosition(SlotPosition(bestSlot, capacity, placement), rotation);
            slotTaken[bestSlot] = true;
            candidates.RemoveAt(best);
        }
    }

    public int FindNearestVacantSlot(Vector3 position, bool[] slotTaken, SquadCharacterPlacement placement, int capacity, out float nearestDistance)
    {
        ArgumentNullException.ThrowIfNull(slotTaken);
        int nearest = -1;
        nearestDistance = float.PositiveInfinity;
        for (int slot = 0; slot < capacity && slot < slotTaken.Length; slot++)
        {
            if (slotTaken[slot])
            {
                continue;
            }

            float distance = Vector3.Distance(position, SlotPosition(slot, capacity, placement));
            // A strict comparison, so of two equally near slots the lower index wins. With none
            // free the result stays -1 and the distance infinite.
            if (distance < nearestDistance)
            {
                nearest = slot;
                nearestDistance = distance;
            }
        }

        return nearest;
    }

    public static bool HasVacantSlots(bool[] slotTaken)
    {
        ArgumentNullException.ThrowIfNull(slotTaken);
        foreach (bool taken in slotTaken)
        {
            if (!taken)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The pop-in: from nothing to a little over the view's scale, then back, after a wait that
    /// grows with the way to the slot; its end plays the spawn sound.
    /// </summary>
    public void TweenNewCharacterScale(CharacterView view, Vector3 centerPosition, Vector3 targetPosition)
    {
        ArgumentNullException.ThrowIfNull(view);
        var transform = view.Transform;
        // Read before the view is shrunk to zero, since both growth steps are multiples of this
        // scale.
        var scale = transform.LocalScale;
        transform.LocalScale = Vector3.Zero;
        var audio = _audioService;
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(Vector3.Distance(centerPosition, targetPosition) * PopInDelayPerUnit);
        sequence.Append(transform.TweenScale(scale * PopInOvershoot, PopInGrowDuration));
        sequence.Append(transform.TweenScale(scale, PopInSettleDuration));

        // The pop-in belongs to the view's transform; formation moves replace only their own move.
        sequence.SetTarget(transform);
        sequence.OnComplete(() => audio.PlaySoundNonSpatial(audio.GenericAudioLibrary.UnitSpawnSound));
    }

    /// <summary>Survivors close ranks in list order into the lowest slots.</summary>
    public void RepositionAllCharacters()
    {
        int count = _characters.Count;
        var placement = _squadConfig.GetPlacementForCharacterCount(count);
        if (placement is null)
        {
            ConsoleLog.Warning(NoPlacementMessage(count));
            return;
        }

        int n = placement.GetTotalUnitsCount();
        // The list has already closed its gaps: after the death of index 2 of 5, the former 3 and
        // 4 go to slots 2 and 3.
        for (int i = 0; i < count; i++)
        {
            _characters[i].RepositionInFormation(SlotPosition(i, n, placement));
        }
    }

    /// <summary>
    /// Ranking, assigning and re-placing all get positions from here, so they agree on where a slot
    /// lies. It reads the spawn point at the time of the call.
    /// </summary>
    private Vector3 SlotPosition(int slot, int capacity, SquadCharacterPlacement placement) =>
        SquadSpawner.CalculateCharacterPosition(slot, capacity, SpawnPoint, placement, _squadConfig.GlobalSpacing);

    private string NoPlacementMessage(int count) =>
        string.Create(CultureInfo.InvariantCulture, $"No placement configuration found for {count} characters in squad {_squadConfig.Name}");
}
