namespace Vessa;

/// <summary>
/// A reference to an object, its transform or one of its components in the same document, by a path of
/// names from the document's top. In a template the path starts below the root ("" is the root itself); in
/// a scene its first name is a root object's. With duplicate names the first match wins.
/// </summary>
public sealed class ReferenceValue : FieldValue
{
    internal ReferenceValue(string path, Type? component, int index)
    {
        Path = path;
        Component = component;
        Index = index;
    }

    public string Path { get; }

    /// <summary>The component type named in the document, when the field's own type doesn't say which one.</summary>
    public Type? Component { get; }

    /// <summary>Which of the target's components of that type (0 = the first).</summary>
    public int Index { get; }

    /// <summary>The node the path leads to; set once the whole document is known.</summary>
    internal ObjectNode? Target { get; set; }

    /// <summary>-1 for the object itself, 0 for its transform, k for its k-th listed component.</summary>
    internal int Slot { get; set; } = -1;

    public override bool Equals(object? obj) =>
        obj is ReferenceValue other && other.Path == Path && other.Component == Component && other.Index == Index;

    public override int GetHashCode() => HashCode.Combine(Path, Component, Index);

    public override string ToString() => $"ref '{Path}'";
}
