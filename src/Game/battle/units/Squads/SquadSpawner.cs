/*
 * Turns a character's index within a squad into a world position. CalculateCharacterPosition picks
 * the maths by the placement's mode: a centred grid, rows of configured lengths, or authored
 * transforms. Grid and rows are laid out along the parent's right and forward axes, so the
 * formation turns with its parent. PositionCharacters applies the same modes to a whole list of
 * views at once, with neutral global spacing. No positions are stored; each call computes them
 * anew.
 */
using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>The formation maths shared by every squad of a battle: where slot i of a placement stands.</summary>
public sealed class SquadSpawner
{
    /// <summary>
    /// Global spacing is a factor, so one on both axes leaves the placement's own spacing
    /// unchanged, while zero would pull all characters onto one point.
    /// </summary>
    private static readonly Vector2 NoGlobalSpacing = Vector2.One;

    private readonly CharacterFactory _characterFactory;

    public SquadSpawner(CharacterFactory characterFactory) =>
        _characterFactory = characterFactory ?? throw new ArgumentNullException(nameof(characterFactory));

    public CharacterFactory CharacterFactory => _characterFactory;

    /// <summary>World position of slot characterIndex of a formation laid out for totalCharacters.</summary>
    public static Vector3 CalculateCharacterPosition(int characterIndex, int totalCharacters, Transform parent, SquadCharacterPlacement placement, Vector2 globalSpacing)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(placement);
        return placement.PlacementMode switch
        {
            PlacementMode.Grid => CalculatePositionGrid(characterIndex, totalCharacters, parent, placement, globalSpacing),
            PlacementMode.CustomRows => CalculatePositionCustomRows(characterIndex, parent, placement, globalSpacing),
            PlacementMode.Transforms => CalculatePositionTransforms(characterIndex, placement),
            _ => parent.Position,
        };
    }

    /// <summary>Places views at once without tweens; nothing in a battle calls it.</summary>
    public void PositionCharacters(IReadOnlyList<CharacterView> views, Transform parent, SquadCharacterPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(views);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(placement);
        if (views.Count == 0)
        {
            return;
        }

        switch (placement.PlacementMode)
        {
            case PlacementMode.Grid:
                for (int i = 0; i < views.Count; i++)
                {
                    views[i].Transform.Position = CalculatePositionGrid(i, views.Count, parent, placement, NoGlobalSpacing);
                }

                break;
            case PlacementMode.CustomRows:
                PositionCustomRows(views, parent, placement);
                break;
            case PlacementMode.Transforms:
                var transforms = placement.SpawnTransforms;
                // Stops at the shorter of the two lists; views without a live transform stay where
                // they are. Unlike the other modes, this one also sets the rotation.
                for (int i = 0; i < views.Count && i < transforms.Count; i++)
                {
                    var slot = transforms[i];
                    if (slot.IsAlive())
                    {
                        views[i].Transform.SetPositionAndRotation(slot.Position, slot.Rotation);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Five characters with three per row make two rows. Index 4 falls in row 1, column 1, and that
    /// row holds 2, so x is 0.5 widths and z is 0.5 depths; index 0 gets x of -1 width and z of
    /// -0.5 depths. The total and MaxUnitsPerRow must be at least 1, since both the row and the
    /// column depend on dividing by perRow.
    /// </summary>
    private static Vector3 CalculatePositionGrid(int characterIndex, int totalCharacters, Transform parent, SquadCharacterPlacement placement, Vector2 globalSpacing)
    {
        int perRow = Math.Min(totalCharacters, placement.MaxUnitsPerRow);
        // The cast keeps the fraction for the ceiling: 5 / 3 gives 1.67 and so 2 rows, where
        // integer division would give 1.
        float rows = MathF.Ceiling((float)totalCharacters / perRow);
        int row = characterIndex / perRow;
        int col = characterIndex - (row * perRow);
        // The last row may be short; counting its real members centres it instead of leaving it
        // aligned to one side.
        int inRow = Math.Min(perRow, totalCharacters - (row * perRow));
        float x = globalSpacing.X * placement.SpacingWidth * (col - ((inRow - 1) / 2f));
        float z = globalSpacing.Y * placement.SpacingDepth * (row - ((rows - 1f) / 2f));
        var right = parent.Right;
        var forward = parent.Forward;
        var position = parent.Position + (right * x) + (forward * z);
        // Drawn afresh on each call, so asking twice for the same slot gives two different
        // positions; keep the result if it must stay the same. The range is a world distance along
        // the parent's axes and isn't scaled by spacing.
        if (placement.RandomOffsets)
        {
            float range = placement.RandomOffsetRange;
            float a = GameRandom.Range(-range, range);
            float b = GameRandom.Range(-range, range);
            position += (right * a) + (forward * b);
        }

        return position;
    }

    /// <summary>
    /// Finds the row by adding up the lengths of the rows before it. With rows of 2 and 3 units,
    /// index 3 lies in the second row, which starts at 2, so j is 1 and x is 0, the row's middle.
    /// Centring uses the configured UnitsCount, so a row that is only partly filled isn't centred
    /// again.
    /// </summary>
    private static Vector3 CalculatePositionCustomRows(int characterIndex, Transform parent, SquadCharacterPlacement placement, Vector2 globalSpacing)
    {
        var rows = placement.CustomRows;
        int start = 0;
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (characterIndex >= start && characterIndex < start + row.UnitsCount)
            {
                int j = characterIndex - start;
                float w = row.OverrideSpacing ? row.OverrideSpacingWidth : placement.SpacingWidth;
                float d = row.OverrideSpacing ? row.OverrideSpacingDepth : placement.SpacingDepth;
                float x = (j - ((row.UnitsCount - 1) / 2f)) * globalSpacing.X * w;
                float z = (r - ((rows.Count - 1) / 2f)) * globalSpacing.Y * d;
                if (row.HasOffset)
                {
                    x += x * row.OffsetX;
                    z += z * row.OffsetZ;
                }

                // The depth is subtracted, so row 0, whose z is negative when there are several
                // rows, stands foremost along the parent's forward axis.
                return parent.Position + (parent.Right * x) - (parent.Forward * z);
            }

            start += row.UnitsCount;
        }

        // An index beyond the units of all rows ends up on the parent.
        return parent.Position;
    }

    /// <summary>
    /// The authored transform is already a world position, so neither the parent nor any spacing
    /// plays a part. An index outside the list, or a null or destroyed transform, gives
    /// Vector3.Zero.
    /// </summary>
    private static Vector3 CalculatePositionTransforms(int characterIndex, SquadCharacterPlacement placement)
    {
        var transforms = placement.SpawnTransforms;
        if (characterIndex >= 0 && characterIndex < transforms.Count && transforms[characterIndex] is { } slot && slot.IsAlive())
        {
            return slot.Position;
        }

        return Vector3.Zero;
    }

    private static void PositionCustomRows(IReadOnlyList<CharacterView> views, Transform parent, SquadCharacterPlacement placement)
    {
        var rows = placement.CustomRows;
        // Runs on across rows, so the views fill them in order. Both loops stop when the views run
        // out, and views beyond the last row aren't moved.
        int next = 0;
        for (int r = 0; r < rows.Count && next < views.Count; r++)
        {
            var row = rows[r];
            for (int j = 0; j < row.UnitsCount && next < views.Count; j++)
            {
                float x = ((j - ((row.UnitsCount - 1) / 2f)) * placement.SpacingWidth) + row.OffsetX;
                float z = ((r - ((rows.Count - 1) / 2f)) * placement.SpacingDepth) + row.OffsetZ;
                views[next++].Transform.Position = parent.Position + (parent.Right * x) - (parent.Forward * z);
            }
        }
    }
}
