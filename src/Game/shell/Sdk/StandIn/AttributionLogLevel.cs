/*
 * Grades the logging an AttributionConfig asks for, which is Info until set.
 */
namespace Fenrook.Sdk;

public enum AttributionLogLevel
{
    Verbose,
    Info,
    Warn,
    Error,
    Suppress,
}
