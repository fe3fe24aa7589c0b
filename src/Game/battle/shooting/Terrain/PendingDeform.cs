using System.Numerics;

namespace Fenrook.Battle.Terrain;

/// <summary>A queued height edit, applied at the end of the frame.</summary>
public readonly record struct PendingDeform(Vector3 WorldPosition, float Radius, float Strength, float TargetHeight, DeformMode Mode);
