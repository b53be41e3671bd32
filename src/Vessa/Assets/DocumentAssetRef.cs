namespace Vessa;

/// <summary>An asset key that a document's field holds: the key, the type the field takes, and where it sits.</summary>
public sealed record DocumentAssetRef(string Key, Type FieldType, string ObjectPath, string Field)
{
    /// <summary>A document fault at this field, worded as the documents word theirs.</summary>
    public DocumentException Fail(string source, string reason) => new(source, ObjectPath, Field, reason);
}
