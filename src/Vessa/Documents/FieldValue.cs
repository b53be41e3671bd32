namespace Vessa;

/// <summary>
/// A field's value as a document holds it: a plain value, a list, a nested record, a reference to an object
/// of the same document, or an asset key. Values compare by content.
/// </summary>
public abstract class FieldValue
{
    private protected FieldValue() { }
}
