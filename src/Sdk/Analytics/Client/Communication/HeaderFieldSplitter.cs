namespace Lumeno.Client.Communication.Connection;

/// <summary>
/// Rewrites an HTTP/2 header block (HPACK) so that a literal field whose value holds
/// <see cref="Separator"/> becomes one field per value. The HTTP/2 client joins the values of a
/// header into one field; the handler joins them with this separator instead, which no valid header
/// value holds, and this puts them apart again. Only literal fields that are not indexed are
/// touched, so the server's dynamic table stays as the client's encoder expects.
/// </summary>
internal static class HeaderFieldSplitter
{
    /// <summary>ASCII unit separator: a control character, never part of a header value.</summary>
    public const char Separator = '\u001f';

    private const byte SeparatorByte = 0x1f;
    private static readonly byte[] JoinedSeparator = ", "u8.ToArray();

    /// <summary>
    /// The block with the marked fields split (or joined with ", " when <paramref name="join"/>),
    /// or null when no field is marked or the block uses a form this does not read.
    /// </summary>
    public static byte[]? Rewrite(ReadOnlySpan<byte> block, bool join)
    {
        if (block.IndexOf(SeparatorByte) < 0)
        {
            return null;
        }

        var output = new List<byte>(block.Length + 64);
        var position = 0;
        var changed = false;
        while (position < block.Length)
        {
            var start = position;
            var first = block[position];
            if ((first & 0x80) != 0)
            {
                if (!TrySkipInteger(block, ref position, 7))
                {
                    return null;
                }
            }
            else if ((first & 0xC0) == 0x40)
            {
                if (!TrySkipInteger(block, ref position, 6, out var nameIndex) || (nameIndex == 0 && !TrySkipString(block, ref position)) || !TrySkipString(block, ref position))
                {
                    return null;
                }
            }
            else if ((first & 0xE0) == 0x20)
            {
                if (!TrySkipInteger(block, ref position, 5))
                {
                    return null;
                }
            }
            else
            {
                // Literal without indexing (0000) or never indexed (0001).
                if (!TrySkipInteger(block, ref position, 4, out var nameIndex))
                {
                    return null;
                }

                var nameStart = position;
                if (nameIndex == 0 && !TrySkipString(block, ref position))
                {
                    return null;
                }

                var prefix = block[start..nameStart];
                var name = block[nameStart..position];
                if (!TryReadString(block, ref position, out var value, out var isHuffman))
                {
                    return null;
                }

                if (!isHuffman && value.IndexOf(SeparatorByte) >= 0)
                {
                    changed = true;
                    WriteValues(output, prefix, name, value, join);
                    continue;
                }
            }

            for (var i = start; i < position; i++)
            {
                output.Add(block[i]);
            }
        }

        return changed ? output.ToArray() : null;
    }

    private static void WriteValues(List<byte> output, ReadOnlySpan<byte> prefix, ReadOnlySpan<byte> name, ReadOnlySpan<byte> value, bool join)
    {
        if (join)
        {
            var joined = new List<byte>(value.Length + 8);
            foreach (var b in value)
            {
                if (b == SeparatorByte)
                {
                    joined.AddRange(JoinedSeparator);
                }
                else
                {
                    joined.Add(b);
                }
            }

            WriteField(output, prefix, name, [.. joined]);
            return;
        }

        while (true)
        {
            var cut = value.IndexOf(SeparatorByte);
            WriteField(output, prefix, name, cut < 0 ? value : value[..cut]);
            if (cut < 0)
            {
                return;
            }

            value = value[(cut + 1)..];
        }
    }

    private static void WriteField(List<byte> output, ReadOnlySpan<byte> prefix, ReadOnlySpan<byte> name, ReadOnlySpan<byte> value)
    {
        foreach (var b in prefix)
        {
            output.Add(b);
        }

        foreach (var b in name)
        {
            output.Add(b);
        }

        WriteInteger(output, 0x00, 7, value.Length);
        foreach (var b in value)
        {
            output.Add(b);
        }
    }

    private static void WriteInteger(List<byte> output, byte flags, int prefixBits, int value)
    {
        var max = (1 << prefixBits) - 1;
        if (value < max)
        {
            output.Add((byte)(flags | value));
            return;
        }

        output.Add((byte)(flags | max));
        value -= max;
        while (value >= 0x80)
        {
            output.Add((byte)((value & 0x7F) | 0x80));
            value >>= 7;
        }

        output.Add((byte)value);
    }

    private static bool TrySkipInteger(ReadOnlySpan<byte> block, ref int position, int prefixBits) =>
        TrySkipInteger(block, ref position, prefixBits, out _);

    private static bool TrySkipInteger(ReadOnlySpan<byte> block, ref int position, int prefixBits, out int value)
    {
        value = 0;
        if (position >= block.Length)
        {
            return false;
        }

        var max = (1 << prefixBits) - 1;
        value = block[position++] & max;
        if (value < max)
        {
            return true;
        }

        var shift = 0;
        while (position < block.Length && shift <= 21)
        {
            var b = block[position++];
            value += (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return true;
            }

            shift += 7;
        }

        return false;
    }

    private static bool TrySkipString(ReadOnlySpan<byte> block, ref int position) => TryReadString(block, ref position, out _, out _);

    private static bool TryReadString(ReadOnlySpan<byte> block, ref int position, out ReadOnlySpan<byte> value, out bool isHuffman)
    {
        value = default;
        isHuffman = position < block.Length && (block[position] & 0x80) != 0;
        if (!TrySkipInteger(block, ref position, 7, out var length) || length > block.Length - position)
        {
            return false;
        }

        value = block.Slice(position, length);
        position += length;
        return true;
    }
}
