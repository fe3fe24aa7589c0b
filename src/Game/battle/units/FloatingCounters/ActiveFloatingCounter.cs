using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.FloatingCounters;

/// <summary>A number on screen.</summary>
public struct ActiveFloatingCounter
{
    public FloatingCounterView View;

    /// <summary>Where the number started, offsets included.</summary>
    public Vector3 StartPosition;

    /// <summary>The position the caller gave.</summary>
    public Vector3 OriginPosition;
    public Color BaseColor;

    /// <summary>Age in seconds.</summary>
    public float ElapsedTime;
}
