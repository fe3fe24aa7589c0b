using MessagePack;
using MessagePack.Formatters;

namespace Lumeno.Analytics.Client.Connection;

/// <summary>
/// The process-wide composite resolver that the remote calls encode with. It takes its list of
/// resolvers only before its first use: the first formatter lookup freezes it, and a frozen
/// composite refuses a new list. Formatters are looked up once per type and then kept.
/// </summary>
public sealed class ProcessCompositeResolver : IFormatterResolver
{
    public static readonly ProcessCompositeResolver Instance = new();

    private IFormatterResolver[] _resolvers = [];
    private volatile bool _isFrozen;

    private ProcessCompositeResolver()
    {
    }

    public bool IsFrozen => _isFrozen;

    public IReadOnlyList<IFormatterResolver> Resolvers => _resolvers;

    public void Register(params IFormatterResolver[] resolvers)
    {
        ArgumentNullException.ThrowIfNull(resolvers);
        if (_isFrozen)
        {
            throw new InvalidOperationException("The composite resolver is already in use; resolvers must be registered before the first lookup.");
        }

        _resolvers = (IFormatterResolver[])resolvers.Clone();
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() => Cache<T>.Formatter;

    private IMessagePackFormatter<T>? Find<T>()
    {
        _isFrozen = true;
        foreach (var resolver in _resolvers)
        {
            var formatter = resolver.GetFormatter<T>();
            if (formatter is not null)
            {
                return formatter;
            }
        }

        return null;
    }

    private static class Cache<T>
    {
        internal static readonly IMessagePackFormatter<T>? Formatter = Instance.Find<T>();
    }
}
