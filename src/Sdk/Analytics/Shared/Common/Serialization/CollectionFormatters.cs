/*
 * Encodes and decodes lists, arrays and read-only maps for MessagePack, with the formatters for
 * their items taken from the resolver in the options. Writers send the count first and then the
 * items in order. Readers handle nil, create a collection of bounded size, enter one nesting
 * level, read as many items as announced and leave the level again. The array reader hands this
 * work to the list reader. Cancellation is checked before each item, so a long collection can be
 * stopped midway.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Lumeno.Analytics.Shared.Common.Serialization;

// The wire form of these is the standard one: nil for an absent collection, otherwise an array
// (or a map) of the items. Reading never sizes a collection from the announced count alone: a
// corrupt header may announce millions of items, each of which needs at least one byte of data,
// and a list of 32-byte records sized from it would allocate far more than the data holds.
internal static class CollectionLimits
{
    /// <summary>The most items a collection is sized for before its items have been read.</summary>
    public const int MaxInitialCapacity = 256;

    /// <summary>
    /// An announced count of 3 gives 3, and 1,000,000 gives 256; beyond that the collection grows
    /// as items are really read.
    /// </summary>
    public static int InitialCapacity(int announcedCount) => Math.Min(announcedCount, MaxInitialCapacity);
}

internal sealed class BoundedListFormatter<T> : IMessagePackFormatter<List<T>?>
{
    public void Serialize(ref MessagePackWriter writer, List<T>? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        // Looked up once for the whole loop; it throws when the resolver has no formatter for T,
        // before the header is written.
        var formatter = options.Resolver.GetFormatterWithVerify<T>();
        // The header fixes the number of items, so the list must not change until the loop ends,
        // or the data would no longer match its count.
        writer.WriteArrayHeader(value.Count);
        for (var i = 0; i < value.Count; i++)
        {
            writer.CancellationToken.ThrowIfCancellationRequested();
            formatter.Serialize(ref writer, value[i], options);
        }
    }

    public List<T>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        var formatter = options.Resolver.GetFormatterWithVerify<T>();
        var count = reader.ReadArrayHeader();
        var list = new List<T>(CollectionLimits.InitialCapacity(count));
        // Throws when the nesting limit is reached. It stands before the try so that the finally
        // block undoes a step that was really taken.
        options.Security.DepthStep(ref reader);
        try
        {
            // Runs to the full announced count, not the capped one. If the data ends early,
            // reading an item throws and no partial list is returned.
            for (var i = 0; i < count; i++)
            {
                reader.CancellationToken.ThrowIfCancellationRequested();
                list.Add(formatter.Deserialize(ref reader, options));
            }
        }
        finally
        {
            // Runs on failure and cancellation too; without it, sibling collections read later
            // would count as nested deeper than they are.
            reader.Depth--;
        }

        return list;
    }
}

internal sealed class BoundedArrayFormatter<T> : IMessagePackFormatter<T[]?>
{
    private readonly BoundedListFormatter<T> _list = new();

    public void Serialize(ref MessagePackWriter writer, T[]? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        var formatter = options.Resolver.GetFormatterWithVerify<T>();
        writer.WriteArrayHeader(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            writer.CancellationToken.ThrowIfCancellationRequested();
            formatter.Serialize(ref writer, value[i], options);
        }
    }

    /// <summary>
    /// Collects into a list first, because an array would have to be allocated at the announced
    /// length before any item is read; ToArray then copies to the exact size. Nil gives null, and
    /// an empty array stays empty.
    /// </summary>
    public T[]? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        _list.Deserialize(ref reader, options)?.ToArray();
}

internal sealed class BoundedReadOnlyDictionaryFormatter<TKey, TValue> : IMessagePackFormatter<IReadOnlyDictionary<TKey, TValue>?>
    where TKey : notnull
{
    public void Serialize(ref MessagePackWriter writer, IReadOnlyDictionary<TKey, TValue>? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        var keys = options.Resolver.GetFormatterWithVerify<TKey>();
        var values = options.Resolver.GetFormatterWithVerify<TValue>();
        // Counts pairs, not single values: a map of 2 countries has header 2 followed by key,
        // value, key, value.
        writer.WriteMapHeader(value.Count);
        foreach (var pair in value)
        {
            writer.CancellationToken.ThrowIfCancellationRequested();
            keys.Serialize(ref writer, pair.Key, options);
            values.Serialize(ref writer, pair.Value, options);
        }
    }

    public IReadOnlyDictionary<TKey, TValue>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        var keys = options.Resolver.GetFormatterWithVerify<TKey>();
        var values = options.Resolver.GetFormatterWithVerify<TValue>();
        var count = reader.ReadMapHeader();
        // The comparer comes from the security options, which can supply hashing that resists keys
        // made to collide.
        var map = new Dictionary<TKey, TValue>(CollectionLimits.InitialCapacity(count), options.Security.GetEqualityComparer<TKey>());
        options.Security.DepthStep(ref reader);
        try
        {
            for (var i = 0; i < count; i++)
            {
                reader.CancellationToken.ThrowIfCancellationRequested();
                // The key must be read before its value, in the order Serialize writes them.
                var key = keys.Deserialize(ref reader, options);
                var item = values.Deserialize(ref reader, options);
                // Add throws on a repeated key or a null one, so such a map fails as a whole and
                // no entry silently replaces another.
                map.Add(key, item);
            }
        }
        finally
        {
            reader.Depth--;
        }

        return map;
    }
}
