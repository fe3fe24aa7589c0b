using System.Numerics;

namespace Fenrook.Engine;

/// <summary>A point on a navigation surface and its distance from the point asked about.</summary>
public readonly record struct NavigationHit(Vector3 Position, float Distance);
