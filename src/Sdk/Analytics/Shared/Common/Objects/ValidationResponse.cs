/*
 * Holds the outcome of a purchase check: its time, an optional list of errors and a verdict that
 * may still be open. AddError creates the list on first use and leaves IsValid as it was, so the
 * caller sets the verdict separately. ToString renders all three for reading.
 */
using System.Globalization;
using System.Text;
using Lumeno.Analytics.Shared.Common.Objects.Enums;

namespace Lumeno.Analytics.Shared.Common.Objects;

/// <summary>The back end's verdict on a purchase.</summary>
public sealed class ValidationResponse
{
    /// <summary>
    /// Keeps the given list itself, so a later AddError also changes the caller's list.
    /// </summary>
    public ValidationResponse(DateTime timestamp, List<ResponseError>? errors = null, bool? isValid = null)
    {
        Timestamp = timestamp;
        Errors = errors;
        IsValid = isValid;
    }

    public DateTime Timestamp { get; }

    public List<ResponseError>? Errors { get; private set; }

    public bool? IsValid { get; set; }

    public static ValidationResponse CreateEmpty() => new(DateTime.UtcNow);

    public void AddError(ResponseError error)
    {
        // A null list means that no error was recorded; the list is created when the first one
        // arrives.
        Errors ??= [];
        Errors.Add(error);
    }

    public override string ToString()
    {
        var text = new StringBuilder(96);
        text.Append(CultureInfo.InvariantCulture, $"({Timestamp:yyyy-MM-dd HH:mm:ss}: IsValid: ");
        text.Append(IsValid.HasValue ? (IsValid.Value ? "True" : "False") : "null");
        text.Append(", Errors: ");
        // A null list prints "None", while an empty list prints nothing after "Errors: ".
        if (Errors is null)
        {
            text.Append("None");
        }
        else
        {
            for (var i = 0; i < Errors.Count; i++)
            {
                if (i > 0)
                {
                    text.Append(", ");
                }

                // A code without a member in the enum prints as its number, for example "40".
                text.Append(Errors[i].ToString());
            }
        }

        text.Append(')');
        return text.ToString();
    }
}
