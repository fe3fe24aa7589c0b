/*
 * Describes how a squad's slots are laid out, and answers how many there are and how much ground
 * they cover. The constructor used fixes the mode, and the mode decides which fields count:
 * GetTotalUnitsCount and CalculateFormationSize both branch on it. Slot positions are not worked
 * out here; DrawGizmos asks SquadSpawner for them and passes this placement along. The fields are
 * read-only and the lists are copied from the caller, so one placement can be read repeatedly
 * without its settings shifting.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>One formation of a squad: a grid, custom rows, or one scene transform per slot.</summary>
[Newtonsoft.Json.JsonConverter(typeof(SquadCharacterPlacementConverter))]
public sealed class SquadCharacterPlacement
{
    /// <summary>The name of the mode field, for authoring tools.</summary>
    public const string PlacementModeLiteral = "_placementMode";

    private const float GizmoSphereRadius = 0.3f;
    private const float GizmoLineHeight = 0.5f;

    private readonly PlacementMode _placementMode = PlacementMode.Grid;
    private readonly int _unitsCount = 10;
    private readonly int _maxUnitsPerRow = 8;
    private readonly float _spacingWidth = 1.5f;
    private readonly float _spacingDepth = 1f;
    private readonly bool _randomOffsets = true;
    private readonly float _randomOffsetRange = 0.15f;
    /// <summary>
    /// Null and empty are kept apart: CustomRows shows both as empty, while HasRowList tells them
    /// from each other.
    /// </summary>
    private readonly List<PlacementRow>? _customRows = [];
    /// <summary>
    /// Custom rows have their own spacing, with other defaults than the grid's; SpacingWidth and
    /// SpacingDepth pick the pair by mode.
    /// </summary>
    private readonly float _spacingWidthCustom = 1f;
    private readonly float _spacingDepthCustom = 1f;

    // Scene transforms cannot be named in JSON: code builds these placements.
    [Newtonsoft.Json.JsonIgnore]
    private readonly List<Transform?>? _spawnTransforms = [];

    public SquadCharacterPlacement()
    {
    }

    /// <summary>
    /// Leaves the mode at its initial Grid, as does the longer constructor that chains to this one.
    /// </summary>
    public SquadCharacterPlacement(int unitsCount, int maxUnitsPerRow = 8)
    {
        _unitsCount = unitsCount;
        _maxUnitsPerRow = maxUnitsPerRow;
    }

    /// <summary>A grid made in code.</summary>
    public SquadCharacterPlacement(int unitsCount, int maxUnitsPerRow, float spacingWidth, float spacingDepth, bool randomOffsets, float randomOffsetRange = 0.15f)
        : this(unitsCount, maxUnitsPerRow)
    {
        _spacingWidth = spacingWidth;
        _spacingDepth = spacingDepth;
        _randomOffsets = randomOffsets;
        _randomOffsetRange = randomOffsetRange;
    }

    /// <summary>Custom rows made in code.</summary>
    public SquadCharacterPlacement(IEnumerable<PlacementRow>? customRows, float spacingWidth = 1f, float spacingDepth = 1f)
    {
        _placementMode = PlacementMode.CustomRows;
        // Copied, so later changes to the caller's sequence do not reach the formation; null stays
        // null for HasRowList.
        _customRows = customRows is null ? null : [.. customRows];
        _spacingWidthCustom = spacingWidth;
        _spacingDepthCustom = spacingDepth;
    }

    /// <summary>One scene transform per slot; entries may be unset.</summary>
    public SquadCharacterPlacement(IEnumerable<Transform?>? spawnTransforms)
    {
        _placementMode = PlacementMode.Transforms;
        _spawnTransforms = spawnTransforms is null ? null : [.. spawnTransforms];
    }

    public PlacementMode PlacementMode => _placementMode;

    public int MaxUnitsPerRow => _maxUnitsPerRow;

    public bool RandomOffsets => _randomOffsets;

    public float RandomOffsetRange => _randomOffsetRange;

    public IReadOnlyList<PlacementRow> CustomRows => _customRows ?? [];

    public IReadOnlyList<Transform?> SpawnTransforms => _spawnTransforms ?? [];

    /// <summary>
    /// Transforms mode also gets the grid's value here, though its own size calculation uses no
    /// spacing.
    /// </summary>
    public float SpacingWidth => _placementMode == PlacementMode.CustomRows ? _spacingWidthCustom : _spacingWidth;

    public float SpacingDepth => _placementMode == PlacementMode.CustomRows ? _spacingDepthCustom : _spacingDepth;

    internal bool HasRowList => _customRows is not null;

    public int GetTotalUnitsCount()
    {
        switch (_placementMode)
        {
            case PlacementMode.Grid:
                return _unitsCount;
            case PlacementMode.CustomRows:
                if (_customRows is null)
                {
                    return 0;
                }

                int total = 0;
                foreach (var row in _customRows)
                {
                    // Rows of 5, 5 and 3 units give 13.
                    total += row.UnitsCount;
                }

                return total;
            case PlacementMode.Transforms:
                // Unset or dead entries count too, since each entry is a slot; only the size
                // calculation leaves them out.
                return _spawnTransforms?.Count ?? 0;
            default:
                return 0;
        }
    }

    /// <summary>Width and depth of the formation, for the selection ring.</summary>
    public Vector2 CalculateFormationSize(int characterCount, Vector2 globalSpacing) => _placementMode switch
    {
        PlacementMode.Grid => CalculateGridFormationSize(characterCount, globalSpacing),
        PlacementMode.CustomRows => CalculateCustomRowsFormationSize(globalSpacing),
        PlacementMode.Transforms => CalculateTransformsFormationSize(),
        _ => Vector2.Zero,
    };

    /// <summary>Authoring marks of the slots for that many characters: a sphere at each and a short line up.</summary>
    public void DrawGizmos(Transform? parent, int characterCount, Color color, Vector2 globalSpacing, ICollection<SquadGizmo> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!parent.IsAlive())
        {
            return;
        }

        for (int i = 0; i < characterCount; i++)
        {
            var position = SquadSpawner.CalculateCharacterPosition(i, characterCount, parent, this, globalSpacing);
            output.Add(new SquadGizmo(position, position, GizmoSphereRadius, color));
            output.Add(new SquadGizmo(position, position + (Vector3.UnitY * GizmoLineHeight), 0f, color));
        }
    }

    private Vector2 CalculateGridFormationSize(int characterCount, Vector2 globalSpacing)
    {
        // Without this, a count of 0 would make perRow 0 and the division below would yield NaN.
        if (characterCount <= 0)
        {
            return Vector2.Zero;
        }

        // Sizes count the gaps between units, not the units. Ten characters at most 8 to a row,
        // with spacing 1.5 by 1 and global spacing 1, give 2 rows: width 1.5 × 7 = 10.5 and depth
        // 1. A squad smaller than one row is only as wide as its own count. The division relies on
        // _maxUnitsPerRow being at least 1.
        int perRow = Math.Min(_maxUnitsPerRow, characterCount);
        // The cast keeps the fraction for the ceiling; whole-number division would turn 10 / 8
        // into 1 row.
        float rows = MathF.Ceiling((float)characterCount / perRow);
        return new Vector2(globalSpacing.X * _spacingWidth * (perRow - 1), globalSpacing.Y * (rows - 1) * _spacingDepth);
    }

    /// <summary>
    /// The size comes from the configured rows, not from the number of characters, so it stays the
    /// same as the squad thins out.
    /// </summary>
    private Vector2 CalculateCustomRowsFormationSize(Vector2 globalSpacing)
    {
        if (_customRows is not { Count: > 0 } rows)
        {
            return Vector2.Zero;
        }

        float width = 0f;
        foreach (var row in rows)
        {
            float w = row.OverrideSpacing ? row.OverrideSpacingWidth : _spacingWidthCustom;
            // The widest row decides: 5 units at spacing 1 span 4, but 3 units with an override of
            // 2.5 span 5. Starting from 0 keeps a row of 0 units, which works out negative, from
            // counting.
            width = MathF.Max(width, globalSpacing.X * w * (row.UnitsCount - 1));
        }

        return new Vector2(width, globalSpacing.Y * _spacingDepthCustom * (rows.Count - 1));
    }

    /// <summary>
    /// Measures the box around the live transforms on the world's X and Z axes. Positions are used
    /// as they stand, so global spacing plays no part, and a single live transform gives a size of
    /// zero.
    /// </summary>
    private Vector2 CalculateTransformsFormationSize()
    {
        if (_spawnTransforms is not { Count: > 0 } transforms)
        {
            return Vector2.Zero;
        }

        bool any = false;
        float minX = 0f, maxX = 0f, minZ = 0f, maxZ = 0f;
        foreach (var transform in transforms)
        {
            if (!transform.IsAlive())
            {
                continue;
            }

            var p = transform.Position;
            // The first live transform sets both ends of each range. Starting from 0 instead would
            // stretch the box to the world's origin: slots from X 10 to 14 would measure 14 wide,
            // not 4.
            if (!any)
            {
                minX = maxX = p.X;
                minZ = maxZ = p.Z;
                any = true;
                continue;
            }

            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }

        return any ? new Vector2(maxX - minX, maxZ - minZ) : Vector2.Zero;
    }
}
