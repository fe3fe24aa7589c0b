namespace Lumeno.Analytics.Shared.Common.Objects;

/// <summary>One named value of an event or a user property.</summary>
public readonly struct EventParameter
{
    /// <summary>The value types a parameter may carry; anything else is dropped before it reaches a record.</summary>
    public static readonly IReadOnlyList<Type> SupportedTypes =
    [
        typeof(byte),
        typeof(sbyte),
        typeof(short),
        typeof(ushort),
        typeof(int),
        typeof(uint),
        typeof(long),
        typeof(float),
        typeof(double),
        typeof(string),
        typeof(bool),
    ];

    public EventParameter(string? name, object? value)
    {
        Name = name;
        Value = value;
    }

    public string? Name { get; }

    public object? Value { get; }
}
