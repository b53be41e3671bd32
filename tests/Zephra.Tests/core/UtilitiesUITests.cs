/*
 * Checks the Utilities helpers that work on the scene: child lookup, layers, rectangle copying and
 * moving, fades, tweens and the cached UI camera. Node builds single objects and Tree a small
 * fixed hierarchy that several tests share. Tweens advance only as the host is stepped, so those
 * tests look at a value partway and again after the end. The console is captured for the tests
 * that expect a message, and the log state is reset before and after each test.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;
using Vessa.UI;
using ZephraEngine.Tests.Events;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Core;

public sealed class UtilitiesUITests : EngineTest
{
    private readonly ConsoleCapture _console = new();

    public UtilitiesUITests() => LogWrapper.Reset();

    public override void Dispose()
    {
        _console.Dispose();
        LogWrapper.Reset();
        base.Dispose();
    }

    /// <summary>
    /// With worldPositionStays off, the new node keeps its local values under the parent instead of
    /// having them recomputed to hold its world position.
    /// </summary>
    private static SceneObject Node(string name, Transform? parent = null, bool rect = false)
    {
        var o = rect ? new SceneObject(name, typeof(RectTransform)) : new SceneObject(name);
        if (parent is not null)
            o.Transform.SetParent(parent, worldPositionStays: false);
        return o;
    }

    /// <summary>
    /// root ─ a ─ deep ─ x
    ///      │   └ x (inactive)
    ///      └ x ─ x
    /// </summary>
    private static (SceneObject Root, SceneObject[] Xs) Tree()
    {
        var root = Node("root");
        var a = Node("a", root.Transform);
        var deep = Node("deep", a.Transform);
        var x1 = Node("x", deep.Transform, rect: true);
        // This one is both inactive and without a RectTransform, so it shows which helpers skip
        // such nodes and which still find them.
        var x2 = Node("x", a.Transform);
        x2.SetActive(false);
        var x3 = Node("x", root.Transform, rect: true);
        var x4 = Node("x", x3.Transform, rect: true);
        // The array follows a depth-first walk with parents before children, so it can be compared
        // directly with what GetAllChilds returns.
        return (root, [x1, x2, x3, x4]);
    }

    [Fact]
    public void GetChild_takes_the_path_first_and_otherwise_the_first_name_met_depth_first()
    {
        var (root, xs) = Tree();

        // "x" is tried as a path first and hits the direct child of the root, although a
        // depth-first walk would meet the one under a/deep earlier. The next line does the same
        // below "a" and finds the inactive child.
        Assert.Same(xs[2].Transform, Utilities.GetChild(root.Transform, "x"));
        Assert.Same(xs[1].Transform, Utilities.GetChild(root.Transform.Find("a"), "x"));
        Assert.Same(xs[0].Transform, Utilities.GetChild(root.Transform, "a/deep/x"));
        Assert.Same(root.Transform.Find("a/deep"), Utilities.GetChild(root.Transform, "deep"));
        Assert.Null(Utilities.GetChild(root.Transform, "nothing"));
        Assert.Null(Utilities.GetChild(null, "x"));
    }

    /// <summary>
    /// No direct child is called "leaf", so the path lookup fails and the walk decides. It finishes
    /// the whole branch of "first" before it enters "second", so a match three levels down beats
    /// one at two levels.
    /// </summary>
    [Fact]
    public void GetChild_prefers_a_match_deep_under_an_earlier_child_to_one_higher_up_later()
    {
        var root = Node("root");
        var first = Node("first", root.Transform);
        var wanted = Node("leaf", Node("middle", first.Transform).Transform);
        Node("leaf", Node("second", root.Transform).Transform);

        Assert.Same(wanted.Transform, Utilities.GetChild(root.Transform, "leaf"));
    }

    [Fact]
    public void GetAllChilds_lists_every_descendant_of_the_name_parents_first_inactive_ones_too()
    {
        var (root, xs) = Tree();

        Assert.Equal(xs.Select(x => x.Transform), Utilities.GetAllChilds(root.Transform, "x"));

        // The list starts with an entry of its own to show that GetAllChild appends to what the
        // caller passes and does not clear it.
        var list = new List<Transform> { root.Transform };
        Utilities.GetAllChild(root.Transform.Find("a"), "x", list);
        Assert.Equal([root.Transform, xs[0].Transform, xs[1].Transform], list);
        Assert.Empty(Utilities.GetAllChilds(null, "x"));
    }

    [Fact]
    public void AdaptiveBackGround_moves_up_every_rectangle_of_the_name()
    {
        var (root, xs) = Tree();
        // A position other than zero shows that the offset is added, not assigned: 10 + 44 gives
        // 54, and x stays at 5.
        xs[0].RectTransform!.AnchoredPosition = new Vector2(5f, 10f);

        Utilities.AdaptiveBackGround(root.Transform, "x", 44f);

        Assert.Equal(new Vector2(5f, 54f), xs[0].RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(0f, 44f), xs[2].RectTransform!.AnchoredPosition);
        // This rectangle lies inside the one checked above, and each gets the full 44 on its own
        // anchored position, so the two shifts add up on screen.
        Assert.Equal(new Vector2(0f, 44f), xs[3].RectTransform!.AnchoredPosition);
        // The node without a RectTransform is passed over without an exception.
        Assert.Equal(Vector3.Zero, xs[1].Transform.LocalPosition);
    }

    [Fact]
    public void SetLayerMask_moves_the_object_and_its_active_descendants_and_an_unknown_layer_changes_nothing()
    {
        var (root, xs) = Tree();
        var ui = Layers.NameToLayer("UI");

        Utilities.SetLayerMask(root, "UI");

        Assert.Equal(ui, root.Layer);
        Assert.Equal(ui, xs[0].Layer);
        Assert.Equal(ui, xs[3].Layer);
        // The inactive node keeps layer 0, unlike in GetAllChilds, which lists inactive nodes as
        // well.
        Assert.Equal(0, xs[1].Layer);

        // An unknown name must leave the layer set above untouched and must be named in the
        // console output.
        Utilities.SetLayerMask(root, "No Such Layer");
        Assert.Equal(ui, root.Layer);
        Assert.Contains(_console.Bodies(), l => l.Contains("No Such Layer"));
    }

    [Fact]
    public void CopyRectTransform_copies_placement_size_anchors_rotation_and_scale()
    {
        var parent = Node("parent", rect: true);
        // The parent needs a real size because the anchors used below are fractions of it. They
        // lie apart on both axes, so size and placement depend on the parent too.
        parent.RectTransform!.SizeDelta = new Vector2(300f, 200f);
        var s = Node("s", parent.Transform, rect: true).RectTransform!;
        s.AnchorMin = new Vector2(0.1f, 0.2f);
        s.AnchorMax = new Vector2(0.6f, 0.9f);
        s.Pivot = new Vector2(0.5f, 0.5f);
        s.SizeDelta = new Vector2(-20f, 30f);
        s.AnchoredPosition = new Vector2(7f, -3f);
        // Z is set on its own, since the anchored position covers only x and y.
        s.LocalPosition = s.LocalPosition with { Z = 12f };
        s.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        s.LocalScale = new Vector3(2f, 3f, 1f);
        // The destination has the same parent as the source, so equal anchors and sizes must end
        // in equal local positions.
        var d = Node("d", parent.Transform, rect: true).RectTransform!;

        Utilities.CopyRectTransform(s, d);

        Assert.Equal(s.AnchorMin, d.AnchorMin);
        Assert.Equal(s.AnchorMax, d.AnchorMax);
        Assert.Equal(s.SizeDelta, d.SizeDelta);
        Assert.Equal(s.AnchoredPosition, d.AnchoredPosition);
        Assert.Equal(s.OffsetMin, d.OffsetMin);
        Assert.Equal(s.OffsetMax, d.OffsetMax);
        Assert.Equal(12f, d.LocalPosition.Z);
        Assert.Equal(s.LocalRotation, d.LocalRotation);
        Assert.Equal(s.LocalScale, d.LocalScale);
        Assert.Equal(s.LocalPosition, d.LocalPosition);
    }

    [Fact]
    public void MoveToRectTransform_moves_the_marker_onto_the_target_when_the_target_shows_inside_the_area()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        // All boxes hang directly under the canvas, so the marker's anchored position can be
        // compared with the target's number for number.
        RectTransform Box(string name, float x, float y, float w, float h)
        {
            var rt = Node(name, canvas.Transform, rect: true).RectTransform!;
            rt.SizeDelta = new Vector2(w, h);
            rt.AnchoredPosition = new Vector2(x, y);
            return rt;
        }
        var area = Box("area", 0f, 0f, 400f, 400f);
        var target = Box("target", 50f, -70f, 10f, 10f);
        var marker = Box("marker", 0f, 0f, 5f, 5f);
        // No frame is stepped in this test, so the canvas is updated by hand before positions are
        // read.
        Canvas.ForceUpdateCanvases();

        Utilities.MoveToRectTransform(area, target, marker);

        Assert.Equal(50f, marker.AnchoredPosition.X, 3);
        Assert.Equal(-70f, marker.AnchoredPosition.Y, 3);
        Assert.NotEmpty(_console.Bodies());

        // The area reaches 200 to each side of its centre, so a target at 250 lies outside it and
        // the marker must stay at 50.
        target.AnchoredPosition = new Vector2(250f, 0f);
        Canvas.ForceUpdateCanvases();
        Utilities.MoveToRectTransform(area, target, marker);
        Assert.Equal(50f, marker.AnchoredPosition.X, 3);
    }

    [Fact]
    public void FadeOut_makes_a_label_opaque_then_clear_over_the_time_and_ignores_objects_without_one()
    {
        var label = new SceneObject("Label", typeof(RectTransform), typeof(Text)).GetComponent<Text>()!;
        // The label starts nearly clear, so an alpha of 1 straight after the call proves that
        // FadeOut sets it opaque before the fade begins.
        label.color = new Color(1f, 0f, 0f, 0.2f);

        Utilities.FadeOut(label.Transform, 0.5f);

        Assert.Equal(1f, label.color.A);
        // Ten steps end within the half second and forty in all go past it, hence a value in
        // between first and exactly 0 afterwards.
        Host.Step(10);
        Assert.InRange(label.color.A, 0.01f, 0.99f);
        Host.Step(30);
        Assert.Equal(0f, label.color.A);
        Assert.Equal(1f, label.color.R);

        // An object without a label and a null transform must both be let through without an
        // exception.
        Utilities.FadeOut(new SceneObject("plain").Transform, 1f);
        Utilities.FadeOut(null, 1f);
    }

    [Fact]
    public void MoveTo_glides_the_anchored_position_there_and_without_a_source_gives_nothing()
    {
        var rt = Node("mover", rect: true).RectTransform!;

        var tween = Utilities.MoveTo(rt, new Vector2(100f, -40f), 0.25f);

        Assert.NotNull(tween);
        Host.Step(5);
        Assert.InRange(rt.AnchoredPosition.X, 1f, 99f);
        Host.Step(20);
        Assert.Equal(new Vector2(100f, -40f), rt.AnchoredPosition);
        Assert.Null(Utilities.MoveTo(null, Vector2.One, 1f));
    }

    [Fact]
    public void UICamera_is_the_camera_of_UIRoot_UICamera_found_again_once_it_has_gone()
    {
        // A failed lookup must not be remembered, since the camera created below has to be found
        // by the next read.
        Assert.Null(Utilities.UICamera);

        var root = Node("UIRoot");
        var first = new SceneObject("UICamera", typeof(Camera));
        first.Transform.SetParent(root.Transform);
        Assert.Same(first.GetComponent<Camera>(), Utilities.UICamera);

        // DestroyImmediate takes effect within the call, so the next read already meets a dead
        // camera and has to search by path again.
        EngineObject.DestroyImmediate(first);
        var second = new SceneObject("UICamera", typeof(Camera));
        second.Transform.SetParent(root.Transform);
        Assert.Same(second.GetComponent<Camera>(), Utilities.UICamera);
    }
}
