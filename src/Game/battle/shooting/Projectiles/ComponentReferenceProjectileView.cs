using Driftwell;

namespace Fenrook.Battle.Projectiles;

public sealed class ComponentReferenceProjectileView : ComponentReference<ProjectileView>
{
    public ComponentReferenceProjectileView(string guid)
        : base(guid)
    {
    }
}
