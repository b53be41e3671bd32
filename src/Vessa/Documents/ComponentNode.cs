namespace Vessa;

/// <summary>A component of a document's object: its type, enabled switch and the fields the document sets.</summary>
public sealed class ComponentNode
{
    internal ComponentNode(Type type, bool enabled, IReadOnlyList<FieldEntry> fields)
    {
        Type = type;
        Enabled = enabled;
        Fields = fields;
    }

    public Type Type { get; }

    /// <summary>Only behaviours have the switch; other components are always true.</summary>
    public bool Enabled { get; }

    public IReadOnlyList<FieldEntry> Fields { get; }
}
