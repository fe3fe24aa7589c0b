using System.Numerics;

namespace Fenrook.Engine;

/// <summary>One point of a contact: where the surfaces meet and the normal there.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
