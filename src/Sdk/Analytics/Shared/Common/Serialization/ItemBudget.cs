using MessagePack;

namespace Lumeno.Analytics.Shared.Common.Serialization;

/// <summary>
/// Counts the items of a MessagePack value (array elements and map entries, nested ones too)
/// before it is decoded. The byte cap alone does not bound memory: a one-byte item can decode to a
/// record of dozens of bytes, so 16 MiB of them would cost gigabytes.
/// </summary>
internal static class ItemBudget
{
    /// <summary>
    /// The most items one decoded value may hold. Nothing on this wire comes near it (a cached batch
    /// is at most 16,000 bytes, so at most 16,000 items); at some hundred bytes per decoded item at
    /// worst it keeps one decode well under 64 MB.
    /// </summary>
    public const int MaxItems = 100_000;

    /// <summary>Fails when the first value of the data holds more than <paramref name="maxItems"/> items; reads nothing else.</summary>
    public static void Check(ReadOnlyMemory<byte> data, int maxItems = MaxItems)
    {
        var reader = new MessagePackReader(data);
        long items = 0;
        long pending = 1;
        while (pending > 0)
        {
            pending--;
            switch (reader.NextMessagePackType)
            {
                case MessagePackType.Array:
                    int elements = reader.ReadArrayHeader();
                    items += elements;
                    pending += elements;
                    break;
                case MessagePackType.Map:
                    int entries = reader.ReadMapHeader();
                    items += entries;
                    pending += 2L * entries;
                    break;
                default:
                    reader.Skip();
                    break;
            }

            if (items > maxItems)
            {
                throw new MessagePackSerializationException($"The value holds more than {maxItems} items.");
            }
        }
    }
}
