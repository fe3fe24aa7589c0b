namespace Lumeno.Analytics.Shared.Common.Objects;

internal static class TextLimits
{
    /// <summary>Keeps the first <paramref name="maxLength"/> UTF-16 units; an absent text stays absent.</summary>
    public static string? Trim(string? value, int maxLength) =>
        value is not null && value.Length > maxLength ? value[..maxLength] : value;
}
