using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics;

public sealed partial class CharacterPhasedPhysicsController
{
    /// <summary>One stage of coming apart.</summary>
    public sealed class DamagePhase
    {
        /// <summary>Fires on the first surviving hit that leaves the health fraction (0 to 1) at or below this.</summary>
        public float HealthPercentageThreshold = 0f;

        public Rigidbody[]? RigidbodiesToActivate = null;

        public bool DestroyRigidbodies = true;

        /// <summary>Seconds of scaled game time.</summary>
        public float DestroyRigidbodiesDelay = 2f;

        public SceneObject[]? ObjectsToEnable = null;

        public SceneObject[]? ObjectsToDisable = null;

        public float ExplosionForce = 5f;

        public float TorqueForce = 10f;
    }
}
