// Written by hand, not by a code generator: the folder and the namespaces keep the names under
// which the wire contract's other code knows these types.

using MessagePack;
using MessagePack.Formatters;

namespace Lumeno.Analytics.Shared.Services.Generated.Resolvers;

/// <summary>The RPC layer's own resolver: it knows no type.</summary>
public sealed class RpcFormatterResolver : IFormatterResolver
{
    public static readonly IFormatterResolver Instance = new RpcFormatterResolver();

    private RpcFormatterResolver()
    {
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() => FormatterCache<T>.Formatter;

    private static class FormatterCache<T>
    {
        internal static readonly IMessagePackFormatter<T>? Formatter =
            (IMessagePackFormatter<T>?)RpcFormatterResolverGetFormatterHelper.GetFormatter(typeof(T));
    }
}

internal static class RpcFormatterResolverGetFormatterHelper
{
    private static readonly Dictionary<Type, Func<object>> Lookup = new(0);

    internal static object? GetFormatter(Type t) => Lookup.TryGetValue(t, out var create) ? create() : null;
}
