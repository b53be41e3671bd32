/*
 * Keeps the scene tree and the local placement of each node, and derives world values from them.
 * Nothing in world space is stored: the getters walk up the parents on every call, and the setters
 * convert back to local values, so a change to a parent shows at once. A link lives in two places,
 * the child's parent field and the parent's child list, and the methods that move nodes must
 * change both. Roots have no parent and are listed by their scene instead.
 */
using System.Numerics;

namespace Vessa;

/// <summary>Position, rotation and scale of a scene object, and its place in the tree.</summary>
public class Transform : Component
{
    /// <summary>
    /// RectTransform derives x and y from its layout and uses only z from here, so code that needs
    /// the real position must read LocalPosition.
    /// </summary>
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = [];

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The children as the list itself, for loops that must not allocate.</summary>
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing keeps the stored rotation at unit length, so matrices built from it add no
        // scale.
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Local rotation as Euler angles in degrees (z applied first, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost factor applies first: scale, then
    /// rotation, then translation. The parent's matrix therefore goes on the right in
    /// LocalToWorldMatrix.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    /// <summary>
    /// A matrix with a zero scale on some axis has no inverse; the identity is returned then, and
    /// world values pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.LocalToWorldMatrix);
        // Assigning the virtual LocalPosition lets a RectTransform turn the result into an
        // anchored position.
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        // Concatenate applies its first argument first, so this undoes the parent's turn. With the
        // parent at 90 degrees about y, a world turn of 120 about y is stored as 30.
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The product of the scales up the tree (exact while no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Directions use the rotation alone, so position and scale don't affect them and their length
    /// is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    /// <summary>Finds a descendant by a relative path of child names ("a/b/c"); the empty path is this transform.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var segment = path.AsSpan(range.Start.Value, range.End.Value - range.Start.Value);
            // Empty segments are skipped, so "a//b" and "/a/b" mean the same as "a/b".
            if (segment.IsEmpty)
                continue;
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (segment.SequenceEqual(child.SceneObject.Name))
                {
                    // The first child with the name wins and there is no going back: if two
                    // children are called "a" and only the second has a "b", "a/b" gives null.
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>The path of names from <paramref name="ancestor"/> (exclusive) down to this transform, or null when it isn't an ancestor.</summary>
    public string? PathFrom(Transform ancestor)
    {
        if (ancestor == this)
            return "";
        var names = new List<string>();
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
            {
                // Names were gathered from this transform upwards, so c, b, a becomes "a/b/c".
                names.Reverse();
                return string.Join('/', names);
            }
            names.Add(t.SceneObject.Name);
        }
        return null;
    }

    /// <summary>
    /// The walk starts at this transform, so it counts as its own child; SetParent relies on that
    /// to refuse parenting a node to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Can't parent '{Name}' under its own descendant '{parent.Name}'.");
        if (parent is not null && !parent.IsAlive)
            throw new InvalidOperationException($"Can't parent '{Name}' under the destroyed object '{parent.Name}'.");

        // These are read before detaching because they all depend on the old parent chain.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;
        var oldScene = SceneObject.Scene;

        // From here until the new link is made, the node is in neither a child list nor its
        // scene's roots.
        DetachFromParent();
        if (parent is null)
        {
            (oldScene ?? SceneManager.CreationScene).AddRoot(SceneObject);
        }
        else
        {
            _parent = parent;
            parent._children.Add(this);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = _parent?.LossyScale ?? Vector3.One;
            // Dividing by the parent's scale restores the world scale: 4 under a parent of 2
            // becomes 2. On an axis where the parent's scale is zero, the world value is stored as
            // it is.
            _localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }
        OnParentChanged();
        // The new parents may differ in their active flags, so the state from before the move is
        // passed along for comparison.
        Engine.ApplyActivationChange(SceneObject, wasActive);
    }

    /// <summary>
    /// Roots are counted among their scene's roots; a root without a scene gives 0.
    /// </summary>
    public int GetSiblingIndex() =>
        _parent is not null ? _parent._children.IndexOf(this) : SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        // The index is the final place, clamped after removal: moving A to 2 in A, B, C leaves B,
        // C and then inserts A at the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Called after the parent changed, so that derived transforms can refresh what depends on it.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>
    /// Leaves the object without a place in the tree; the caller must give it a new one.
    /// </summary>
    internal void DetachFromParent()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }
    }

    /// <summary>Puts a freshly made transform under a parent without any world-space correction or callbacks.</summary>
    internal void AttachRaw(Transform? parent)
    {
        // The old parent isn't touched, so the transform must not have one. A null parent doesn't
        // make the object a root; the caller adds it to a scene.
        _parent = parent;
        parent?._children.Add(this);
    }

    /// <summary>Takes over the tree place and local values of another transform (when an object switches to a rectangle transform).</summary>
    internal void TakeOver(Transform old)
    {
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        // Reusing the old slot keeps the sibling order. A root needs no such step, since scenes
        // list the object and not its transform.
        if (_parent is not null)
            _parent._children[_parent._children.IndexOf(old)] = this;
        _children.AddRange(old._children);
        foreach (var child in _children)
            child._parent = this;
        old._children.Clear();
        old._parent = null;
        // This comes last because RectTransform's setter works out the anchored position from the
        // parent's rectangle, so the parent must already be set.
        LocalPosition = old.LocalPosition;
    }

    /// <summary>Copies local values (not the tree place) from another transform of the same kind.</summary>
    internal virtual void CopyLocalValuesFrom(Transform source)
    {
        // Fields are copied directly because ObjectCloner calls this before the copy has a parent,
        // when RectTransform's position setter would measure against an empty rectangle.
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
    }

    /// <summary>
    /// Reaches the stored vector past the virtual LocalPosition, which RectTransform needs to keep
    /// its z.
    /// </summary>
    internal Vector3 RawLocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }
}
