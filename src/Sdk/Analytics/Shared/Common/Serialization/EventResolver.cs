/*
 * Finds the MessagePack formatter for a type by asking a fixed list of resolvers in order and
 * taking the first non-null answer. The search runs once per type argument, when the nested
 * generic class initialises its static field, and GetFormatter only reads that field afterwards. A
 * type that no resolver knows therefore keeps answering null.
 */
using LumenoAnalytics.Shared.Common.Generated.Resolvers;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Lumeno.Analytics.Shared.Common.Serialization;

/// <summary>The wire records first, then the serializer's built-in and generic-value formatters.</summary>
public sealed class EventResolver : IFormatterResolver
{
    public static readonly IFormatterResolver[] CustomResolvers = [CommonMessagePackResolver.Instance];

    /// <summary>
    /// Must stay below CustomResolvers: static fields initialise in textual order, and the spread
    /// reads that array.
    /// </summary>
    public static readonly IFormatterResolver[] AllResolvers =
    [
        .. CustomResolvers,
        BuiltinResolver.Instance,
        PrimitiveObjectResolver.Instance,
    ];

    public static readonly IFormatterResolver Instance = new EventResolver();

    private EventResolver()
    {
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() => FormatterCache<T>.Formatter;

    private static class FormatterCache<T>
    {
        internal static readonly IMessagePackFormatter<T>? Formatter = Find();

        private static IMessagePackFormatter<T>? Find()
        {
            foreach (var resolver in AllResolvers)
            {
                var formatter = resolver.GetFormatter<T>();
                if (formatter is not null)
                {
                    return formatter;
                }
            }

            return null;
        }
    }
}
