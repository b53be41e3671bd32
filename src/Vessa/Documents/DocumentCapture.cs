/*
 * Walks live trees twice to make ObjectNode trees. Skeleton first records every living object in
 * _captured and _order, with its transform but no components; FillComponents then goes through
 * _order and captures the fields. CaptureFields and CaptureValue call each other for nested lists
 * and records, and CaptureObject decides whether an engine object becomes a reference, an asset
 * key or null. References need the first walk complete, because _captured tells which objects are
 * inside the document. DefaultValues uses CaptureValue through a detached instance, and
 * CaptureFields compares against its results.
 */
using System.Collections;
using System.Numerics;

namespace Vessa;

/// <summary>
/// Turns live objects back into document nodes. References must point inside the captured trees and be
/// nameable by path; asset fields give their assets' keys (or the keys still waiting to be bound). Fields
/// equal to the type's defaults are left out, as an author would leave them out.
/// </summary>
internal sealed class DocumentCapture
{
    /// <summary>
    /// Lists and records each add one level. For a list of records, the component's field is at
    /// depth 0, an element at 1 and the record's fields at 2.
    /// </summary>
    private const int MaxDepth = 64;

    private readonly string _source;
    private readonly Dictionary<SceneObject, Captured> _captured = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SceneObject Object, Captured Node)> _order = [];
    /// <summary>
    /// Null for a scene and for a detached capture. PathOf and Resolve choose between template and
    /// scene paths by it.
    /// </summary>
    private readonly SceneObject? _templateRoot;
    private readonly List<SceneObject> _sceneRoots = [];

    private DocumentCapture(string source, SceneObject? templateRoot)
    {
        _source = source;
        _templateRoot = templateRoot;
    }

    /// <summary>A capture with no tree, for default values: any reference fails.</summary>
    internal static DocumentCapture Detached() => new(DocumentException.MemorySource, null);

    /// <summary>
    /// A destroyed root is refused here, whereas CaptureScene leaves destroyed roots out.
    /// </summary>
    public static ObjectNode CaptureTemplate(SceneObject root, string source)
    {
        if (!root.IsAlive)
            throw new ArgumentException($"Can't write the destroyed object '{root.Name}'.", nameof(root));
        var capture = new DocumentCapture(source, root);
        var node = capture.Skeleton(root, "");
        capture.FillComponents();
        return node;
    }

    public static List<ObjectNode> CaptureScene(Scene scene, string source)
    {
        var capture = new DocumentCapture(source, null);
        capture._sceneRoots.AddRange(scene.RootObjects.Where(r => r.IsAlive));
        // ToList matters: Select is lazy, and without it FillComponents would run over an empty
        // _order and no component would be written.
        var nodes = capture._sceneRoots.Select(r => capture.Skeleton(r, "")).ToList();
        capture.FillComponents();
        return nodes;
    }

    private ObjectNode Skeleton(SceneObject obj, string parentPath)
    {
        // This path starts with the root's name even in a template and serves messages only. The
        // path stored in a reference comes from PathOf.
        var path = parentPath.Length == 0 ? obj.Name : parentPath + "/" + obj.Name;
        var node = new ObjectNode(obj.Name)
        {
            Active = obj.ActiveSelf,
            Layer = obj.Layer,
            Tag = obj.Tag,
            Transform = CaptureTransform(obj.Transform),
        };
        var captured = new Captured(node, path);
        _captured.Add(obj, captured);
        _order.Add((obj, captured));
        foreach (var child in obj.Transform.Children)
        {
            if (child.IsAlive)
                node.ChildList.Add(Skeleton(child.SceneObject, path));
        }
        return node;
    }

    private static TransformNode CaptureTransform(Transform t)
    {
        var node = new TransformNode
        {
            IsRect = t is RectTransform,
            Rotation = t.LocalRotation,
            Scale = t.LocalScale,
        };
        if (t is RectTransform rt)
        {
            node.AnchorMin = rt.AnchorMin;
            node.AnchorMax = rt.AnchorMax;
            node.Pivot = rt.Pivot;
            node.AnchoredPosition = rt.AnchoredPosition;
            node.SizeDelta = rt.SizeDelta;
            // X and Y are written as zero because ApplyTransform reads only Z from a rect's
            // Position.
            node.Position = new Vector3(0f, 0f, rt.RawLocalPosition.Z);
        }
        else
        {
            node.Position = t.LocalPosition;
        }
        return node;
    }

    private void FillComponents()
    {
        foreach (var (obj, captured) in _order)
        {
            var index = 0;
            foreach (var c in obj.Components)
            {
                // The transform has its own node, and destroyed components are dropped. Neither
                // advances index, so the number in messages matches the position in ComponentList.
                if (c is Transform || !c.IsAlive)
                    continue;
                var type = c.GetType();
                var site = new DocumentSite(_source, captured.Path, $"components[{index++}] {ComponentTypes.NameOf(type)}");
                var enabled = c is not Behaviour b || b.Enabled;
                captured.Node.ComponentList.Add(new ComponentNode(type, enabled, CaptureFields(c, type, site, null, c, 0)));
            }
        }
    }

    internal List<FieldEntry> CaptureFields(object owner, Type type, DocumentSite site, ValuePath? parent, Component? component, int depth)
    {
        // A field missing from defaults, because no fresh instance could be made or its default
        // couldn't be captured, is written whatever it holds.
        var defaults = DefaultValues.Of(type);
        var entries = new List<FieldEntry>();
        foreach (var field in PersistedFields.Of(type))
        {
            if (FieldTypes.KindOf(field.FieldType) == ValueKind.Unsupported)
                continue; // documents can't hold it; it keeps its default when built
            var path = parent is null ? ValuePath.Of(field) : parent.Member(field);
            var value = CaptureValue(field.GetValue(owner), field.FieldType, site.Member(field.Name), path, component, depth);
            // Compares document values, not live objects: a number still at its default is left
            // out, while a null where the default is non-null is written, so that building
            // restores the null. Records inside a component go through the same test against their
            // own type's defaults.
            if (defaults.TryGetValue(field, out var byDefault) && byDefault.Equals(value))
                continue;
            entries.Add(new FieldEntry(field, value));
        }
        return entries;
    }

    internal FieldValue CaptureValue(object? value, Type declared, DocumentSite site, ValuePath path, Component? component, int depth)
    {
        // Without this limit a record that holds itself would recurse until the stack overflows.
        // Depth 64 still passes and 65 fails.
        if (depth > MaxDepth)
            throw site.Fail("values nest too deep to write (does a record hold itself?)");
        switch (FieldTypes.KindOf(declared))
        {
            case ValueKind.List:
            {
                // A null list is written as null, an empty one as a ListValue without items, so
                // the two stay distinct.
                if (value is not IList list)
                    return ConstantValue.Null;
                var elementType = FieldTypes.ElementTypeOf(declared);
                var items = new List<FieldValue>(list.Count);
                for (var i = 0; i < list.Count; i++)
                    items.Add(CaptureValue(list[i], elementType, site.Element(i), path.Element(i), component, depth + 1));
                return new ListValue(declared, items);
            }
            case ValueKind.Record:
                return value is null ? ConstantValue.Null : new RecordValue(declared, CaptureFields(value, declared, site, path, component, depth + 1));
            case ValueKind.SceneReference or ValueKind.Asset or ValueKind.AnyObject:
                return CaptureObject(value as EngineObject, site, path, component, declared);
            default:
                return value is null ? ConstantValue.Null : new ConstantValue(value);
        }
    }

    private FieldValue CaptureObject(EngineObject? obj, DocumentSite site, ValuePath path, Component? component, Type declared)
    {
        // A capture of defaults passes no component, so it skips the key lookup and gives plain
        // null. On a live component a waiting key differs from that null and is therefore written.
        if (obj is null)
        {
            // An asset slot whose asset isn't bound yet still has its key.
            return component is not null && PendingAssetKeys.KeyAt(component, path.ToString()) is { } pendingKey
                ? new AssetValue(pendingKey)
                : ConstantValue.Null;
        }
        // A reference to a destroyed object is written as null instead of failing.
        if (!obj.IsAlive)
            return ConstantValue.Null;
        if (obj is SceneObject or Component)
            return CaptureReference(obj, declared, site);
        if (obj is IAssetKeyed { AssetKey.Length: > 0 } keyed)
            return new AssetValue(keyed.AssetKey);
        throw site.Fail($"holds the {TypeNames.Display(obj.GetType())} '{obj.Name}', which has no asset key, so it can't be written");
    }

    private ReferenceValue CaptureReference(EngineObject obj, Type declared, DocumentSite site)
    {
        var target = obj as SceneObject ?? ((Component)obj).SceneObject;
        // A detached capture has nothing in _captured, so each reference fails here; DefaultValues
        // catches that and records no default for the field.
        if (!_captured.TryGetValue(target, out var captured))
            throw site.Fail($"refers to '{target.Name}', which is outside the document being written");
        var path = PathOf(target);
        // Checks the path by following it back. If two siblings are both named "Wheel", the path
        // of the second leads to the first, and writing it would silently change the target.
        if (Resolve(path) != target)
            throw site.Fail($"refers to '{captured.Path}', which a path can't name: an earlier object on the way has the same name");

        // Slot -1 stands for the object itself, as Materialize expects.
        if (obj is SceneObject)
            return new ReferenceValue(path, null, 0) { Target = captured.Node, Slot = -1 };

        var component = (Component)obj;
        var slot = 0;
        Type? named = null;
        var index = 0;
        // When looking up the declared type already finds this component, the reference needs no
        // type name and index stays 0. Otherwise it carries the component's own type and its
        // position among the matches.
        var firstOfDeclared = typeof(Component).IsAssignableFrom(declared) ? target.GetComponent(declared) : null;
        if (firstOfDeclared != component)
            named = component.GetType();
        // With a transform followed by two components of type A, a field of type A holding the
        // second gets named A, index 1 and slot 2. Destroyed components are skipped as in
        // FillComponents, so slots agree with the written ComponentList.
        foreach (var c in target.Components)
        {
            if (c == component)
                break;
            if (!c.IsAlive)
                continue;
            if (c is not Transform)
                slot++;
            if (named is not null && named.IsInstanceOfType(c))
                index++;
        }
        if (component is not Transform)
            slot++;
        return new ReferenceValue(path, named, index) { Target = captured.Node, Slot = slot };
    }

    /// <summary>The path a document names the object by: below the template's root, or from a scene root's name.</summary>
    private string PathOf(SceneObject target)
    {
        // In a template a child "Door" of the root "Car" is "Door"; in a scene it is "Car/Door".
        // PathFrom can't miss the template's root, since the target was found in _captured.
        if (_templateRoot is not null)
            return target.Transform.PathFrom(_templateRoot.Transform)!;
        var root = target.Transform.Root;
        var below = target.Transform.PathFrom(root)!;
        return below.Length == 0 ? root.SceneObject.Name : root.SceneObject.Name + "/" + below;
    }

    /// <summary>Where the reader would take the path, duplicate names and all.</summary>
    private SceneObject? Resolve(string path)
    {
        if (_templateRoot is not null)
            return _templateRoot.Transform.Find(path)?.SceneObject;
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0)
            return null;
        // The first living root with the name wins, so a later root of the same name fails the
        // check in CaptureReference.
        var root = _sceneRoots.FirstOrDefault(r => r.Name == segments[0]);
        return root?.Transform.Find(string.Join('/', segments.Skip(1)))?.SceneObject;
    }

    private sealed record Captured(ObjectNode Node, string Path);
}
