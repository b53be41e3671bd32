/*
 * Turns ObjectNode trees into SceneObject trees in two passes. Create walks each tree, makes the
 * objects with their transforms and components, and records every node in _byNode and _order.
 * SetFields then runs over _order and fills the fields through Materialize, which looks references
 * up in _byNode. Asset keys that gave no asset collect in _pending and are registered only when
 * both passes succeed. An instance serves one Build: adding a node to _byNode a second time
 * throws, and _pending is not cleared.
 */
using System.Collections;
using System.Numerics;

namespace Vessa;

/// <summary>
/// Makes live objects from document nodes. The trees are built detached and without life-cycle callbacks;
/// every field is set (references point into the new trees) before the caller places and awakens them.
/// </summary>
internal sealed class DocumentBuilder(string source, IAssetResolver? assets)
{
    private static readonly Type[] s_rectTransform = [typeof(RectTransform)];

    private readonly Dictionary<ObjectNode, BuiltNode> _byNode = new(ReferenceEqualityComparer.Instance);
    private readonly List<(ObjectNode Node, BuiltNode Built)> _order = [];
    private readonly List<AssetBinding> _pending = [];

    /// <summary>Asset slots the resolver didn't fill.</summary>
    public IReadOnlyList<AssetBinding> Pending => _pending;

    /// <summary>Builds the roots, detached from any scene. On failure nothing built is left behind.</summary>
    public SceneObject[] Build(IReadOnlyList<ObjectNode> roots)
    {
        var made = new List<SceneObject>(roots.Count);
        using (Engine.SuspendCreation())
        {
            try
            {
                // All objects and components exist before any field is set, so a reference may
                // point to a node later in the document or under another root.
                foreach (var root in roots)
                    Create(root, "", null, made);
                foreach (var (node, built) in _order)
                    SetFields(node, built);
            }
            catch
            {
                // Create puts a root in made before it adds components and children, so a tree
                // that failed halfway is destroyed too.
                foreach (var root in made)
                    EngineObject.DestroyImmediate(root);
                throw;
            }
        }
        // Registered last, so a failed build adds no keys to PendingAssetKeys. DocumentCapture
        // looks there to write slots that are still empty.
        foreach (var binding in _pending)
            binding.Register();
        return [.. made];
    }

    private void Create(ObjectNode node, string parentPath, Transform? parent, List<SceneObject> made)
    {
        var path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
        var obj = new SceneObject(node.Name, null, node.Transform.IsRect ? s_rectTransform : Type.EmptyTypes);
        if (parent is null)
            made.Add(obj);
        else
            obj.Transform.AttachRaw(parent);
        obj.Layer = node.Layer;
        obj.Tag = node.Tag;
        if (!node.Active)
            obj.SetActive(false);
        ApplyTransform(obj.Transform, node.Transform);

        // Slot 0 is the transform and slot i + 1 is ComponentList[i], the numbering that
        // ReferenceValue.Slot uses, so SlotCount must cover both.
        var slots = new Component[node.SlotCount];
        slots[0] = obj.Transform;
        for (var i = 0; i < node.ComponentList.Count; i++)
            slots[i + 1] = AddComponent(obj, node.ComponentList[i], new DocumentSite(source, path, $"components[{i}]"));
        var built = new BuiltNode(obj, slots, path);
        _byNode.Add(node, built);
        _order.Add((node, built));

        foreach (var child in node.ChildList)
            Create(child, path, obj.Transform, made);
    }

    private static void ApplyTransform(Transform t, TransformNode n)
    {
        // A rect takes only Z from Position; the rest of its placement comes from the anchors,
        // pivot, anchored position and size. CaptureTransform makes the same split.
        if (t is RectTransform rt)
        {
            rt.AnchorMin = n.AnchorMin;
            rt.AnchorMax = n.AnchorMax;
            rt.Pivot = n.Pivot;
            rt.AnchoredPosition = n.AnchoredPosition;
            rt.SizeDelta = n.SizeDelta;
            rt.RawLocalPosition = new Vector3(0f, 0f, n.Position.Z);
        }
        else
        {
            t.LocalPosition = n.Position;
        }
        t.LocalRotation = n.Rotation;
        t.LocalScale = n.Scale;
    }

    private static Component AddComponent(SceneObject obj, ComponentNode node, DocumentSite site)
    {
        Component component;
        try
        {
            component = obj.AddComponent(node.Type);
        }
        catch (Exception e)
        {
            // Reflection wraps an exception thrown by a constructor, so the inner one, if present,
            // tells the real cause.
            var cause = e.InnerException ?? e;
            throw site.Fail($"{ComponentTypes.NameOf(node.Type)} couldn't be made: {cause.Message}", cause);
        }
        if (!node.Enabled && component is Behaviour b)
            b.Enabled = false;
        return component;
    }

    private void SetFields(ObjectNode node, BuiltNode built)
    {
        for (var i = 0; i < node.ComponentList.Count; i++)
        {
            var componentNode = node.ComponentList[i];
            var component = built.Slots[i + 1];
            var site = new DocumentSite(source, built.Path, $"components[{i}] {ComponentTypes.NameOf(componentNode.Type)}");
            foreach (var entry in componentNode.Fields)
            {
                // The site names the place in error messages, while the path is what a pending
                // AssetBinding follows later to fill the slot.
                var value = Materialize(entry.Value, entry.Field.FieldType, site.Member(entry.Field.Name), ValuePath.Of(entry.Field), component);
                entry.Field.SetValue(component, value);
            }
        }
    }

    /// <summary>A fresh live value for each build: lists and records are never shared between builds.</summary>
    private object? Materialize(FieldValue value, Type declared, DocumentSite site, ValuePath path, Component owner)
    {
        switch (value)
        {
            case ConstantValue c:
                return c.Value;
            // Arrays are matched before other lists: an array is an IList too, but its size is
            // fixed and Add would throw.
            case ListValue list when list.CollectionType.IsArray:
            {
                var array = Array.CreateInstance(list.ElementType, list.Items.Count);
                for (var i = 0; i < list.Items.Count; i++)
                    array.SetValue(Materialize(list.Items[i], list.ElementType, site.Element(i), path.Element(i), owner), i);
                return array;
            }
            case ListValue list:
            {
                // For a List the count is only the starting capacity, so the items must be added,
                // not assigned by index.
                var items = (IList)Activator.CreateInstance(list.CollectionType, list.Items.Count)!;
                for (var i = 0; i < list.Items.Count; i++)
                    items.Add(Materialize(list.Items[i], list.ElementType, site.Element(i), path.Element(i), owner));
                return items;
            }
            case RecordValue record:
            {
                // Fields the document doesn't name keep what the constructor gave them, so capture
                // can leave defaults out. A struct stays boxed in instance, so each SetValue
                // changes the very box that is returned.
                var instance = Activator.CreateInstance(record.Type, nonPublic: true)!;
                foreach (var entry in record.Fields)
                    entry.Field.SetValue(instance, Materialize(entry.Value, entry.Field.FieldType, site.Member(entry.Field.Name), path.Member(entry.Field), owner));
                return instance;
            }
            case ReferenceValue reference:
            {
                // Slot -1 gives the object itself, 0 its transform and 2 its ComponentList[1]. The
                // target node must belong to this build, or the lookup throws.
                var target = _byNode[reference.Target!];
                return reference.Slot < 0 ? target.Object : target.Slots[reference.Slot];
            }
            case AssetValue asset:
            {
                // With no resolver, or when it returns null, the slot stays null and its key goes
                // to _pending. An asset of the wrong type throws, and Build then destroys what it
                // made.
                var resolved = assets?.Resolve(asset.Key, declared);
                if (resolved is not null)
                    return AssetBinding.CheckType(resolved, asset.Key, declared, site);
                _pending.Add(new AssetBinding(owner, path, asset.Key, declared, site));
                return null;
            }
            default:
                throw new InvalidOperationException($"Unknown document value {value.GetType().Name}.");
        }
    }

    private sealed record BuiltNode(SceneObject Object, Component[] Slots, string Path);
}
