namespace Fenrook.Engine;

/// <summary>
/// The kind tag under which a record is written in JSON ("kind": "..."). Without it the tag is the
/// class's simple name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ConfigKindAttribute : Attribute
{
    public ConfigKindAttribute(string kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        Kind = kind;
    }

    public string Kind { get; }
}

/// <summary>
/// Marks a concrete base class whose fields may hold derived records, chosen by their kind tag.
/// Abstract classes are polymorphic without it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ConfigPolymorphicAttribute : Attribute
{
}
