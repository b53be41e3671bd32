namespace Vessa;

/// <summary>A reference read from a document, to be linked once the whole document is known.</summary>
/// <param name="Lookup">The component type to find on the target, or null for the object itself.</param>
internal sealed record PendingReference(ReferenceValue Value, Type? Lookup, DocumentSite Site);
