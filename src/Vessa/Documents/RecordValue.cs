namespace Vessa;

/// <summary>A nested [Serializable] class or struct: the fields the document sets; the others keep the type's defaults.</summary>
public sealed class RecordValue : FieldValue
{
    internal RecordValue(Type type, IReadOnlyList<FieldEntry> fields)
    {
        Type = type;
        Fields = fields;
    }

    public Type Type { get; }

    public IReadOnlyList<FieldEntry> Fields { get; }

    public override bool Equals(object? obj) =>
        obj is RecordValue other && other.Type == Type && other.Fields.Count == Fields.Count && Fields.All(other.Fields.Contains);

    public override int GetHashCode() => HashCode.Combine(Type, Fields.Count);
}
