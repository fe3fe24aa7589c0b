using Fenrook.Engine;

namespace Fenrook.Battle.Projectiles;

/// <summary>The component at the root of a projectile's template; its flight is the projectiles' own work.</summary>
public class ProjectileView : Component
{
}
