using System.Numerics;

namespace Fenrook.Battle.Terrain;

/// <summary>A queued splat edit; Color holds the target weights of layers 0 to 3.</summary>
public readonly record struct PendingPaint(Vector3 WorldPosition, float Radius, float Strength, Vector4 Color);
