/*
 * Brings event names, parameters and user properties within fixed limits before they are used
 * further. PrepareName and PrepareUserProperty return the value to use, while PrepareParameters
 * edits the caller's list in place. Each works from the coarse check to the fine one: count, then
 * name, then value type, then text length. The only state is the settings and the logger, and only
 * the parameter count limit can be relaxed for single events.
 */
using System.Globalization;
using Lumeno.Analytics.Shared.Common.Objects;
using Microsoft.Extensions.Logging;
using MelLoggerFactory = Microsoft.Extensions.Logging.ILoggerFactory;

namespace Lumeno.Analytics.Client.Sender;

/// <summary>
/// Applies the back end's limits to event names, parameters and user properties. Nothing is
/// rejected with an error: too long is trimmed, empty or unsupported is dropped, and each change is
/// logged at Error level.
/// </summary>
public class EventDataCleaner
{
    public const int MaxEventParameters = 25;
    public const int MaxParameterNameLength = 40;
    public const int MaxParameterValueLength = 100;
    public const int MaxUserProperties = 26;
    public const int MaxUserPropertyNameLength = 24;
    public const int MaxUserPropertyValueLength = 36;
    public const int MaxNameLength = 40;
    public const string EmptyNameReplacement = "EmptyName";

    /// <summary>
    /// Stands for a refused user property; its null name tells it apart from an accepted one, which
    /// always has a name.
    /// </summary>
    public static readonly EventParameter EmptyParameter = new(null, null);

    private readonly EventCleanerSettings _settings;
    private readonly ILogger _logger;

    /// <summary>
    /// Null settings mean no exceptions, so the general parameter limit holds for every event.
    /// </summary>
    public EventDataCleaner(EventCleanerSettings? settings, MelLoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _settings = settings ?? new EventCleanerSettings();
        _logger = loggerFactory.CreateLogger(typeof(EventDataCleaner).FullName!);
    }

    /// <summary>True for the exact value types the wire records carry.</summary>
    public static bool IsSupported(Type type) =>
        type == typeof(string) || type == typeof(int) || type == typeof(float) || type == typeof(double)
        || type == typeof(long) || type == typeof(bool) || type == typeof(byte) || type == typeof(sbyte)
        || type == typeof(short) || type == typeof(ushort) || type == typeof(uint);

    /// <summary>
    /// Always returns a usable name: null, empty and blank input give the replacement, and a name
    /// of 45 characters keeps its first 40.
    /// </summary>
    public string PrepareName(string? eventName)
    {
        if (string.IsNullOrWhiteSpace(eventName))
        {
            LogError("Event name '" + eventName + "' is empty.");
            return EmptyNameReplacement;
        }

        if (eventName.Length > MaxNameLength)
        {
            LogError(Format("Event name '{0}' exceeds max length: {1} > {2}. Will be trimmed.", eventName, eventName.Length, MaxNameLength));
            return eventName[..MaxNameLength];
        }

        return eventName;
    }

    /// <summary>
    /// Changes the given list, so the caller must own it and must not share it with another thread
    /// during the call. A null or empty list is left alone.
    /// </summary>
    public void PrepareParameters(string? eventName, List<EventParameter>? parameters)
    {
        if (parameters is null || parameters.Count == 0)
        {
            return;
        }

        if (parameters.Count > MaxEventParameters)
        {
            // An allowance counts only when the whole list fits it. With an allowance of 30, an
            // event with 28 parameters keeps them all, while one with 31 is cut to the general 25.
            // The name must match exactly, including case.
            var allowed = eventName is not null && _settings.MaxEventParameters.TryGetValue(eventName, out var allowance) && parameters.Count <= allowance;
            if (!allowed)
            {
                LogError(Format("Event '{0}' parameter count exceeds max: {1} > {2}. Removing redundant parameters", eventName, parameters.Count, MaxEventParameters));
                // Keeps the first 25 in list order. Invalid entries are dropped only afterwards,
                // so 30 parameters with two blank names among the first 25 end up as 23.
                parameters.RemoveRange(MaxEventParameters, parameters.Count - MaxEventParameters);
            }
        }

        // Goes backwards, so that RemoveAt moves only entries that were already checked.
        for (var i = parameters.Count - 1; i >= 0; i--)
        {
            var parameter = parameters[i];
            var name = parameter.Name;
            if (string.IsNullOrWhiteSpace(name))
            {
                LogError("Ignoring empty parameter name in '" + eventName + "' event.");
                parameters.RemoveAt(i);
                continue;
            }

            if (name.Length > MaxParameterNameLength)
            {
                LogError(Format("Parameter '{0}.{1}' exceeds max length: {2} > {3}. Will be trimmed.", eventName, name, name.Length, MaxParameterNameLength));
                // The shortened name is kept in the local as well, because the value check below
                // may build the parameter once more from it.
                name = name[..MaxParameterNameLength];
                parameter = new EventParameter(name, parameter.Value);
                parameters[i] = parameter;
            }

            var value = parameter.Value;
            // A null value has no type to check and is kept with its name.
            if (value is null)
            {
                continue;
            }

            // The exact runtime type counts, so an enum, a decimal or a ulong is removed, while a
            // boxed int? that has a value arrives as int.
            var type = value.GetType();
            if (IsSupported(type))
            {
                if (value is string text && text.Length > MaxParameterValueLength)
                {
                    LogError(Format("Parameter value '{0}.{1}' exceeds max length: {2} > {3}. Will be trimmed.", eventName, name, text.Length, MaxParameterValueLength));
                    parameters[i] = new EventParameter(name, text[..MaxParameterValueLength]);
                }

                continue;
            }

            LogError("Parameter '" + eventName + "." + name + "' has unsupported type " + type.Name + ". Will be removed.");
            parameters.RemoveAt(i);
        }
    }

    /// <summary>
    /// Returns the property to store, trimmed where needed, or EmptyParameter when it is refused. A
    /// null value is accepted and passed on with its name.
    /// </summary>
    public EventParameter PrepareUserProperty(string? name, object? value, int newPropertyCount)
    {
        // The limit itself is still accepted: a count of 26 passes and 27 is refused. This comes
        // first, so a property over the limit is not checked or logged further.
        if (newPropertyCount > MaxUserProperties)
        {
            LogError(Format("Ignoring '{0}'. User Property count exceeds max: {1} > {2}.", name, newPropertyCount, MaxUserProperties));
            return EmptyParameter;
        }

        if (string.IsNullOrWhiteSpace(name))
        {
            LogError("Ignoring empty user property name.");
            return EmptyParameter;
        }

        if (name.Length > MaxUserPropertyNameLength)
        {
            LogError(Format("User Property '{0}' exceeds max length {1} > {2}. Will be trimmed.", name, name.Length, MaxUserPropertyNameLength));
            name = name[..MaxUserPropertyNameLength];
        }

        // Checked before the length, so what reaches the trimming below is null or a supported
        // type, and only strings are cut.
        if (value is not null && !IsSupported(value.GetType()))
        {
            LogError("User Property '" + name + "' has unsupported type '" + value.GetType().Name + "'. Will be removed.");
            return EmptyParameter;
        }

        if (value is string text && text.Length > MaxUserPropertyValueLength)
        {
            LogError(Format("User Property value '{0}' exceeds max length {1} > {2}. Will be trimmed.", name, text.Length, MaxUserPropertyValueLength));
            value = text[..MaxUserPropertyValueLength];
        }

        return new EventParameter(name, value);
    }

    /// <summary>Writes the text as it is: names in it may hold braces.</summary>
    public void LogError(string message) =>
        _logger.Log(LogLevel.Error, default, message, null, static (state, _) => state);

    /// <summary>
    /// Names and values go in as arguments and not as part of the format, so braces in them are not
    /// read as placeholders. The invariant culture keeps the text the same on every device.
    /// </summary>
    private static string Format(string format, object? a, object? b, object? c) =>
        string.Format(CultureInfo.InvariantCulture, format, a, b, c);

    private static string Format(string format, object? a, object? b, object? c, object? d) =>
        string.Format(CultureInfo.InvariantCulture, format, a, b, c, d);
}
