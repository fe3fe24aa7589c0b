using Driftwell;

namespace Fenrook.Battle.Projectiles;

/// <summary>A reference to a projectile template, by the template's GUID.</summary>
public sealed class ComponentReferenceProjectileView : ComponentReference<ProjectileView>
{
    public ComponentReferenceProjectileView(string guid)
        : base(guid)
    {
    }
}
