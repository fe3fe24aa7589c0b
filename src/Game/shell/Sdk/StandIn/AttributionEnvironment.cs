/*
 * Tells an AttributionConfig whether it is for sandbox or production, fixed at construction.
 */
namespace Fenrook.Sdk;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
