using System.Numerics;
using Fenrook.Battle.Terrain;

namespace Fenrook.Battle.Damage;

/// <summary>One hit, built fresh for every target and passed by value so each receiver has its own copy.</summary>
public struct DamageInfo
{
    /// <summary>Hit points taken away; a prop breaks whatever the value, the terrain ignores it.</summary>
    public float Damage;

    public DamageType DamageType;

    /// <summary>Where hit effects spawn, where a breaking prop's pieces are pushed from, a crater's centre.</summary>
    public Vector3 WorldPosition;

    /// <summary>Push given to a character; need not be of unit length; zero means no push.</summary>
    public Vector3 ImpulseDirection;

    /// <summary>Strength of the push; 0 means none.</summary>
    public float ImpulseForce;

    public TerraformingImpactInfo TerraformingImpactInfo;
}
