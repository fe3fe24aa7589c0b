/*
 * Selects how ScopeContainer.Build obtains an object; Instance has no build step.
 */
namespace Fenrook.Engine;

internal enum RegistrationKind
{
    Instance,
    Type,
    Factory,
    Component,
}
