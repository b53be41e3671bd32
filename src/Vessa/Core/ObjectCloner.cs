/*
 * Duplicates scene objects with their components and children in two passes that share one map
 * from originals to copies. CopyTree first builds the bare tree and fills the map;
 * CopyComponentState then copies the saved fields and looks up references in the finished map.
 * Creation stays suspended until the copy is attached and placed, and only then is the tree
 * awakened. Originals that belong to no scene object go to CloneAsset instead.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Vessa;

/// <summary>
/// Copies an object tree. References to objects and components inside the copied tree are pointed at their
/// copies; references to anything outside are kept. Life-cycle callbacks run once the whole copy is built.
/// </summary>
internal static class ObjectCloner
{
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? placement)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive)
            throw new ArgumentException($"Can't copy the destroyed object '{original.Name}'.", nameof(original));

        // A component stands for its whole object: the full tree under it is copied, and the
        // caller gets that component's counterpart back.
        var sourceRoot = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null,
        };
        if (sourceRoot is null)
            return (T)CloneAsset(original);

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        SceneObject copyRoot;
        using (Engine.SuspendCreation())
        {
            // The tree is finished before it is attached, so a parent inside the source tree
            // doesn't make the copy include itself.
            copyRoot = CopyTree(sourceRoot, map);
            // Fields wait for this second pass because a component may refer to one that the tree
            // walk reaches later.
            foreach (var (src, dst) in map)
            {
                if (src is Component sc && dst is Component dc)
                    CopyComponentState(sc, dc, map);
            }
            copyRoot.Name = sourceRoot.Name + "(Clone)";

            if (parent is not null)
                copyRoot.Transform.AttachRaw(parent);
            else
                SceneManager.CreationScene.AddRoot(copyRoot);

            // World values are set after attaching, since the setters convert them through the
            // parent. Without a placement or worldPositionStays the copied local values stand.
            // Scale stays local in each case.
            if (placement is { } p)
            {
                copyRoot.Transform.Position = p.Position;
                copyRoot.Transform.Rotation = p.Rotation;
            }
            else if (parent is not null && worldPositionStays)
            {
                copyRoot.Transform.Position = sourceRoot.Transform.Position;
                copyRoot.Transform.Rotation = sourceRoot.Transform.Rotation;
            }
        }
        // If creation is still suspended here, the tree is left without its callbacks.
        if (!Engine.CreationSuspended)
            Engine.AwakenTree(copyRoot);
        return (T)map[original];
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<EngineObject, EngineObject> map)
    {
        Type[] transformKind = src.Transform is RectTransform ? [typeof(RectTransform)] : [];
        // The null scene keeps the copy from being added as a root; Instantiate or the enclosing
        // call gives it its place.
        var dst = new SceneObject(src.Name, null, transformKind)
        {
            Layer = src.Layer,
            Tag = src.Tag,
        };
        if (!src.ActiveSelf)
            dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.CopyLocalValuesFrom(src.Transform);
        foreach (var c in src.Components)
        {
            if (c is Transform || !c.IsAlive)
                continue;
            var copy = dst.AddComponent(c.GetType());
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
        {
            var childCopy = CopyTree(child.SceneObject, map);
            childCopy.Transform.AttachRaw(dst.Transform);
        }
        return dst;
    }

    internal static void CopyComponentState(Component src, Component dst, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        // PersistedFields stops at Behaviour, so the Enabled flag has to be copied by hand.
        if (src is Behaviour sb && dst is Behaviour db)
            db.Enabled = sb.Enabled;
        foreach (var field in PersistedFields.Of(src.GetType()))
            field.SetValue(dst, CopyValue(field.GetValue(src), field.FieldType, map));
        // The hook runs on the source once this pair's fields are set; other components may still
        // lack theirs.
        if (src is ICopyHook hook)
            hook.OnCopied(dst, map);
    }

    private static object? CopyValue(object? value, Type declared, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                for (var i = 0; i < array.Length; i++)
                    copy.SetValue(CopyValue(array.GetValue(i), elementType, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var elementType = value.GetType().GetGenericArguments()[0];
                // The number is the capacity, so the new list starts empty.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(CopyValue(item, elementType, map));
                return copy;
            }
        }
        var type = value.GetType();
        // Value types, delegates and instances of classes without the attribute are returned as
        // they are, so such instances stay shared with the source.
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute), false) || typeof(Delegate).IsAssignableFrom(type))
            return value;
        // Plain serializable records are copied field by field, so copies don't share mutable state.
        var clone = Activator.CreateInstance(type, nonPublic: true)!;
        // The parameterless constructor has already run, so readonly fields keep what it gave
        // them.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!f.IsInitOnly)
                f.SetValue(clone, CopyValue(f.GetValue(value), f.FieldType, map));
        }
        return clone;
    }

    private static EngineObject CloneAsset(EngineObject original) =>
        original is ICloneableAsset asset
            ? asset.CloneAsset()
            : throw new NotSupportedException($"{original.GetType().Name} can't be copied.");
}
