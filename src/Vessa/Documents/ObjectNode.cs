namespace Vessa;

/// <summary>An object of a document: name, active flag, layer, tag, transform, components and children.</summary>
public sealed class ObjectNode
{
    internal ObjectNode(string name) => Name = name;

    public string Name { get; }
    public bool Active { get; internal set; } = true;
    public int Layer { get; internal set; }
    public string Tag { get; internal set; } = DefaultTag;
    public TransformNode Transform { get; internal set; } = new();
    public IReadOnlyList<ComponentNode> Components => ComponentList;
    public IReadOnlyList<ObjectNode> Children => ChildList;

    internal const string DefaultTag = "Untagged";

    internal List<ComponentNode> ComponentList { get; } = [];

    internal List<ObjectNode> ChildList { get; } = [];

    /// <summary>The component type in a slot: 0 is the transform, k the k-th listed component.</summary>
    internal Type SlotType(int slot) => slot == 0 ? Transform.ComponentType : ComponentList[slot - 1].Type;

    internal int SlotCount => ComponentList.Count + 1;

    /// <summary>The first child with the name, as <see cref="Vessa.Transform.Find"/> picks it.</summary>
    internal ObjectNode? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in ChildList)
        {
            if (name.SequenceEqual(child.Name))
                return child;
        }
        return null;
    }
}
