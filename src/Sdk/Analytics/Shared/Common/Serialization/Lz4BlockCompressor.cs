using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumeno.Analytics.Shared.Common.Serialization;

/// <summary>
/// A greedy compressor for the LZ4 block format (sequences of literals and matches, no frame).
/// Written for the small blocks of this wire: its hash table lives per thread and is never
/// cleared, so a block costs no set-up; a candidate from an earlier block is only ever used after
/// its bytes have been compared. Blocks are independent: no match reaches outside its own block.
/// </summary>
internal static class Lz4BlockCompressor
{
    private const int MinMatch = 4;

    // The format's end rules: the last 5 bytes are literals, and no match starts in the last 12.
    private const int LastLiterals = 5;
    private const int MatchFindLimit = 12;
    private const int MaxOffset = 65_535;
    private const int HashBits = 12;
    private const int SkipTrigger = 6;

    [ThreadStatic]
    private static int[]? _table;

    /// <summary>The largest output for <paramref name="length"/> input bytes.</summary>
    public static int MaximumOutputSize(int length) => length + (length / 255) + 16;

    /// <summary>Compresses <paramref name="source"/> into <paramref name="target"/>; returns the compressed length.</summary>
    public static int Compress(ReadOnlySpan<byte> source, Span<byte> target)
    {
        if (target.Length < MaximumOutputSize(source.Length))
        {
            throw new ArgumentException("The target is smaller than the largest possible output.", nameof(target));
        }

        var length = source.Length;
        if (length == 0)
        {
            // As the reference codec does: an empty block is no bytes at all.
            return 0;
        }

        var output = 0;
        var anchor = 0;
        if (length >= MatchFindLimit + 1)
        {
            var table = _table ??= new int[1 << HashBits];
            ref var src = ref MemoryMarshal.GetReference(source);
            var matchStartLimit = length - MatchFindLimit;
            var matchEndLimit = length - LastLiterals;
            var position = 0;
            while (true)
            {
                // Look for a match, stepping further the longer nothing is found.
                var searched = 1 << SkipTrigger;
                int candidate;
                while (true)
                {
                    if (position > matchStartLimit)
                    {
                        goto LastSequence;
                    }

                    var value = Read32(ref src, position);
                    var hash = Hash(value);
                    candidate = table[hash];
                    table[hash] = position;
                    if ((uint)candidate < (uint)position && position - candidate <= MaxOffset && Read32(ref src, candidate) == value)
                    {
                        break;
                    }

                    position += searched++ >> SkipTrigger;
                }

                // Take in equal bytes before the match.
                while (position > anchor && candidate > 0 && Unsafe.Add(ref src, position - 1) == Unsafe.Add(ref src, candidate - 1))
                {
                    position--;
                    candidate--;
                }

                var matchLength = MinMatch + CountEqual(ref src, position + MinMatch, candidate + MinMatch, matchEndLimit);
                output = WriteSequence(source, anchor, position - anchor, position - candidate, matchLength, target, output);
                position += matchLength;
                anchor = position;
                if (position > matchStartLimit)
                {
                    break;
                }

                // Remember the position two bytes back, which often starts the next match.
                table[Hash(Read32(ref src, position - 2))] = position - 2;
            }
        }

    LastSequence:
        return WriteLastLiterals(source, anchor, target, output);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Read32(ref byte source, int index) => Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref source, index));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(uint value) => (int)((value * 2654435761u) >> (32 - HashBits));

    /// <summary>How many bytes from <paramref name="at"/> equal those from <paramref name="from"/>, stopping at <paramref name="limit"/>.</summary>
    private static int CountEqual(ref byte source, int at, int from, int limit)
    {
        var start = at;
        while (at + sizeof(ulong) <= limit)
        {
            var difference = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref source, at)) ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref source, from));
            if (difference != 0)
            {
                var equal = BitConverter.IsLittleEndian
                    ? BitOperations.TrailingZeroCount(difference) >> 3
                    : BitOperations.LeadingZeroCount(difference) >> 3;
                return at - start + equal;
            }

            at += sizeof(ulong);
            from += sizeof(ulong);
        }

        while (at < limit && Unsafe.Add(ref source, at) == Unsafe.Add(ref source, from))
        {
            at++;
            from++;
        }

        return at - start;
    }

    private static int WriteSequence(ReadOnlySpan<byte> source, int literalStart, int literalLength, int offset, int matchLength, Span<byte> target, int output)
    {
        var token = output++;
        var matchCode = matchLength - MinMatch;
        target[token] = (byte)((Math.Min(literalLength, 15) << 4) | Math.Min(matchCode, 15));
        output = WriteLengthTail(literalLength, target, output);
        source.Slice(literalStart, literalLength).CopyTo(target[output..]);
        output += literalLength;
        BinaryPrimitives.WriteUInt16LittleEndian(target[output..], (ushort)offset);
        output += 2;
        return WriteLengthTail(matchCode, target, output);
    }

    private static int WriteLastLiterals(ReadOnlySpan<byte> source, int anchor, Span<byte> target, int output)
    {
        var literalLength = source.Length - anchor;
        target[output++] = (byte)(Math.Min(literalLength, 15) << 4);
        output = WriteLengthTail(literalLength, target, output);
        source[anchor..].CopyTo(target[output..]);
        return output + literalLength;
    }

    /// <summary>A length of 15 or more continues in bytes of 255 and a final byte below 255.</summary>
    private static int WriteLengthTail(int length, Span<byte> target, int output)
    {
        if (length < 15)
        {
            return output;
        }

        var rest = length - 15;
        while (rest >= 255)
        {
            target[output++] = 255;
            rest -= 255;
        }

        target[output++] = (byte)rest;
        return output;
    }
}
