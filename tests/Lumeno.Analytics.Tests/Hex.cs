namespace Lumeno.Analytics.Tests;

internal static class Hex
{
    /// <summary>Bytes from hexadecimal text; spaces are ignored.</summary>
    public static byte[] Bytes(string text) => Convert.FromHexString(text.Replace(" ", string.Empty, StringComparison.Ordinal));

    public static string Text(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes).ToLowerInvariant();
}
