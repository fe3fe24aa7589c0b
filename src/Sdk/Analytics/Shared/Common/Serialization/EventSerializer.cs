using MessagePack;

namespace Lumeno.Analytics.Shared.Common.Serialization;

/// <summary>
/// Turns wire records into the bytes that are cached and sent, and back. Values whose plain
/// encoding reaches 64 bytes are framed as an LZ4 block array cut at 32,768-byte buffers.
/// </summary>
public sealed class EventSerializer
{
    private readonly MessagePackSerializerOptions _options;

    public EventSerializer(IFormatterResolver? resolver = null)
    {
        _options = MessagePackSerializerOptions.Standard
            .WithResolver(resolver ?? EventResolver.Instance)
            .WithCompression(MessagePackCompression.Lz4BlockArray)
            .WithOldSpec(false);
    }

    public MessagePackSerializerOptions Options => _options;

    public byte[] Serialize<T>(T item, CancellationToken cancellationToken = default) =>
        Lz4BlockArrayFrame.Serialize(item, _options, cancellationToken);

    public byte[] Serialize(object? item, CancellationToken cancellationToken = default) =>
        Lz4BlockArrayFrame.Serialize(item?.GetType() ?? typeof(object), item, _options, cancellationToken);

    /// <summary>Fails with "Failed to deserialize " and the type's name, the cause as the inner error.</summary>
    public T Deserialize<T>(byte[] data, CancellationToken cancellationToken = default) =>
        Lz4BlockArrayFrame.Deserialize<T>(data, _options, Lz4BlockArrayFrame.DefaultMaxDecodedLength, cancellationToken);

    public object? Deserialize(Type? type, byte[] data, CancellationToken cancellationToken = default) =>
        Lz4BlockArrayFrame.Deserialize(type, data, _options, Lz4BlockArrayFrame.DefaultMaxDecodedLength, cancellationToken);
}
