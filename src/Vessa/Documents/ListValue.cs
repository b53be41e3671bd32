namespace Vessa;

/// <summary>The items of an array or List&lt;T&gt; field; each build makes a new collection.</summary>
public sealed class ListValue : FieldValue
{
    internal ListValue(Type collectionType, IReadOnlyList<FieldValue> items)
    {
        CollectionType = collectionType;
        ElementType = FieldTypes.ElementTypeOf(collectionType);
        Items = items;
    }

    /// <summary>The array or List&lt;T&gt; type that building makes.</summary>
    public Type CollectionType { get; }

    public Type ElementType { get; }

    public IReadOnlyList<FieldValue> Items { get; }

    public override bool Equals(object? obj) =>
        obj is ListValue other && other.CollectionType == CollectionType && other.Items.SequenceEqual(Items);

    public override int GetHashCode() => HashCode.Combine(CollectionType, Items.Count);
}
