using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Effects;

/// <summary>What the shots and the terrain use of the pooled effects.</summary>
public interface IVisualEffectsService
{
    /// <summary>An instance of the template at the pose, pooled; above 0 it returns to its pool after that many seconds; a missing template gives null.</summary>
    SceneObject? Spawn(ObjectTemplate? template, Vector3 position, Quaternion rotation, float autoReturnDelay);

    /// <summary>Makes a pool of count inactive instances when the template has none yet.</summary>
    void Prewarm(ObjectTemplate? template, int count);
}
