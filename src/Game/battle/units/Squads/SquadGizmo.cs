using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>One drawn authoring mark of a formation: a wire sphere (Radius above 0) or a line from Start to End.</summary>
public readonly record struct SquadGizmo(Vector3 Start, Vector3 End, float Radius, Color Color)
{
    public bool IsSphere => Radius > 0f;
}
