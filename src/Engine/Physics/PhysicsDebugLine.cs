using System.Numerics;

namespace Fenrook.Engine;

/// <summary>One line of the physics debug drawing, in world space.</summary>
public readonly record struct PhysicsDebugLine(Vector3 From, Vector3 To, Color Color);
