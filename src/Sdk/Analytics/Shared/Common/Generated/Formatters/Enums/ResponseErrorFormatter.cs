// Written by hand, not by a code generator: the folder and the namespaces keep the names under
// which the wire contract's other code knows these types.

using global::Lumeno.Analytics.Shared.Common.Objects.Enums;
using MessagePack;
using MessagePack.Formatters;

namespace LumenoAnalytics.Shared.Common.Generated.Formatters.Lumeno.Analytics.Shared.Common.Objects.Enums;

/// <summary>Writes the shortest integer form; reads any integer that fits in one unsigned byte.</summary>
public sealed class ResponseErrorFormatter : IMessagePackFormatter<ResponseError>
{
    public void Serialize(ref MessagePackWriter writer, ResponseError value, MessagePackSerializerOptions options) =>
        writer.Write((byte)value);

    public ResponseError Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        (ResponseError)reader.ReadByte();
}
