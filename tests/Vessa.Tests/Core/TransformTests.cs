/*
 * Checks the object tree: how local placement composes into world placement, what reparenting
 * keeps, how children are ordered and found by path, and how component searches treat inactive
 * objects. The tests build small trees, mostly through the Child helper, and compare positions
 * with a tolerance because rotation and scale bring rounding. SetParent's worldPositionStays flag
 * matters throughout: left at its default it rewrites the local values, while false keeps them.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Core;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, so the error of the three axes counts together. Euler angles are
    /// compared as plain numbers too, which means 360 would not pass for 0.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_rotation_and_scale_compose_down_the_tree()
    {
        var root = new SceneObject("root");
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        root.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        // The child has to take its place from its local values here, so its world placement isn't
        // preserved.
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scaled by 2, turned a quarter to the left, then moved.
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 90), child.Transform.EulerAnglesWorld);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(1, 0, 0), root.Transform.InverseTransformPoint(child.Transform.Position));
        Near(new Vector3(10, 2, 0), root.Transform.TransformPoint(new Vector3(1, 0, 0)));

        // Setting a world position runs the chain backwards: (10, 4, 0) less the root's position
        // is (0, 4, 0), turned back it is (4, 0, 0), and halved it is (2, 0, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_when_asked()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(5, 5, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(7, 9, 0);

        o.Transform.SetParent(a.Transform);
        Near(new Vector3(7, 9, 0), o.Transform.Position);
        // The local values are recomputed to hold the world placement: (7 - 5) / 2 = 1 and (9 - 5)
        // / 2 = 2, with a scale of 1 / 2 on x and y.
        Near(new Vector3(1, 2, 0), o.Transform.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 1), o.Transform.LocalScale);

        // Now the local values stay and are read without a parent, so the object jumps from (7, 9,
        // 0) to (1, 2, 0).
        o.Transform.SetParent(null, worldPositionStays: false);
        Near(new Vector3(1, 2, 0), o.Transform.Position);
        Assert.Contains(o, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void Child_order_find_by_path_and_cycle_guard()
    {
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var b = Child(root, "b");
        var deep = Child(Child(a, "x"), "y");
        // A second "x" in the other branch, so a lookup by name alone could return the wrong
        // object.
        Child(b, "x");

        Assert.Same(deep.Transform, root.Transform.Find("a/x/y"));
        // The empty segment between the two slashes is skipped.
        Assert.Same(deep, root.Find("a//x/y"));
        Assert.Same(root.Transform, root.Transform.Find(""));
        // y exists, but below a/x. Each segment must match a direct child, with no deeper search.
        Assert.Null(root.Transform.Find("a/y"));
        Assert.Equal("a/x/y", deep.Transform.PathFrom(root.Transform));

        b.Transform.SetAsFirstSibling();
        Assert.Equal(["b", "a"], root.Transform.Children.Select(c => c.Name));
        Assert.Equal(1, a.Transform.GetSiblingIndex());

        // The new parent is a descendant of the root, so accepting it would close the tree into a
        // loop.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(deep.Transform));
    }

    [Fact]
    public void Components_are_found_on_self_children_and_parents_honouring_active_state()
    {
        var root = new SceneObject("root");
        var mid = Child(root, "mid");
        var leaf = Child(mid, "leaf");
        var onLeaf = leaf.AddComponent<Marker>();
        var onRoot = root.AddComponent<Marker>();

        // The search starts with the object itself, so the root's own marker wins over the one on
        // the leaf. mid has none, and its searches go on down to the leaf or up to the root.
        Assert.Same(onRoot, root.GetComponentInChildren<Marker>());
        Assert.Same(onLeaf, mid.GetComponentInChildren<Marker>());
        Assert.Same(onRoot, mid.GetComponentInParent<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>().Count);
        // A lookup by base type finds the derived component.
        Assert.Same(onLeaf, leaf.GetComponent<Behaviour>());

        mid.SetActive(false);
        // The leaf's own switch is still on, but it sits under an inactive object and is skipped
        // unless inactive ones are asked for. From the root, just the root's own marker is left.
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.Same(onLeaf, mid.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
    }

    [Fact]
    public void Adding_a_rect_transform_replaces_the_plain_one_in_place()
    {
        var parent = new SceneObject("p");
        var o = Child(parent, "o");
        var kid = Child(o, "kid");
        o.Transform.LocalPosition = new Vector3(3, 4, 5);

        // An object has one transform, so the new one takes over its place: the link from the kid,
        // the slot in the parent and the local position. Code that kept the old transform would
        // hold one that is no longer in the tree.
        var rect = o.AddComponent<RectTransform>();
        Assert.Same(rect, o.Transform);
        Assert.Same(rect, kid.Transform.Parent);
        Assert.Same(rect, parent.Transform.GetChild(0));
        Near(new Vector3(3, 4, 5), rect.LocalPosition);
        Assert.Equal(new Vector2(3, 4), rect.AnchoredPosition);
    }

    /// <summary>
    /// Appends a child that keeps its local values, so the order of calls decides the sibling
    /// order.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    private sealed class Marker : Behaviour;
}
