/*
 * Turns the enabled canvases into a sorted list of drawable, hittable graphics. Update gathers the
 * roots in tree order, scales and places them, lays them out, and then BuildUnits walks each tree
 * with Visit, which fills one unit per root or sorting-overriding canvas. Raycast and
 * LocalToScreen do not refresh anything themselves; they rely on the last Update. All working
 * state sits in static lists that are cleared and refilled, so Update must not be entered again
 * while it runs.
 */
using System.Numerics;

namespace Vessa.UI;

/// <summary>
/// The UI pass: sizes and places root canvases, runs the layout, then lists every graphic to draw with its
/// screen mapping and clip, canvases sorted into drawing order. The draw and the pointer ray casts read
/// that list; both run the pass first, so it reflects the fields as they are when asked. Allocation-free
/// once its lists have grown.
/// </summary>
internal static class UIFrame
{
    private static readonly List<Canvas> s_roots = [];
    private static readonly List<CanvasDrawUnit> s_units = [];
    /// <summary>
    /// Units waiting for reuse; each keeps its entry list's capacity. BuildUnits returns the last
    /// pass's units here and NewUnit takes them out.
    /// </summary>
    private static readonly List<CanvasDrawUnit> s_pool = [];
    private static readonly List<int> s_pathA = [];
    private static readonly List<int> s_pathB = [];
    /// <summary>
    /// Number for the next unit, restarted each pass; it settles the order when layer, order and
    /// camera depth are equal.
    /// </summary>
    private static int s_treeIndex;

    /// <summary>The canvases of the last pass in drawing order.</summary>
    public static IReadOnlyList<CanvasDrawUnit> Units => s_units;

    public static void Update()
    {
        CollectRoots();
        foreach (var root in s_roots)
        {
            var scaler = root.GetComponent<CanvasScaler>();
            // The factor must be set before placement, which divides the screen by it: 1600 pixels
            // at factor 2 make a canvas 800 units wide.
            if (scaler is not null && scaler.Enabled)
                scaler.Apply(root);
            root.PlaceAsRoot();
        }
        // Layout has to finish before the units are built, because clips and screen mappings are
        // computed from the resulting rectangles.
        foreach (var root in s_roots)
            LayoutPass.Run(root.rectTransform);
        BuildUnits();
    }

    /// <summary>Adds the hits at a screen point, top first; <paramref name="only"/> limits them to one raycaster's canvases.</summary>
    public static void Raycast(Vector2 screen, List<RaycastResult> results, GraphicRaycaster? only)
    {
        // Units and their entries are stored in drawing order, so walking both backwards yields
        // the topmost hit first. Hidden entries are deliberately not skipped.
        for (var u = s_units.Count - 1; u >= 0; u--)
        {
            var unit = s_units[u];
            var entries = unit.Entries;
            for (var e = entries.Count - 1; e >= 0; e--)
            {
                var entry = entries[e];
                var rc = entry.Raycaster;
                // Enabled states are tested again here because they may have changed since the
                // list was built.
                if (rc is null || (only is not null && rc != only) || !rc.IsActiveAndEnabled)
                    continue;
                var g = entry.Graphic;
                if (!g.raycastTarget || !g.IsActiveAndEnabled || !entry.Clip.Contains(screen))
                    continue;
                // A mapping flattened by a zero scale has no inverse, so such a graphic cannot be
                // hit.
                if (!Matrix4x4.Invert(entry.LocalToScreen, out var toLocal))
                    continue;
                var local3 = Vector3.Transform(new Vector3(screen, 0f), toLocal);
                var local = new Vector2(local3.X, local3.Y);
                // Testing in the graphic's own space makes a rotated rectangle hit by its true
                // outline, not by its screen bounds.
                if (!g.rectTransform.Rect.Contains(local) || !g.Raycast(local))
                    continue;
                if (rc.ignoreReversedGraphics && IsReversed(g, unit.Root))
                    continue;
                var camera = unit.Root.EventCamera;
                if (!PassesFilters(g, screen, camera))
                    continue;
                // The index is read before the result is added, so numbering continues over a list
                // that already holds hits: with three present, this one gets 3.
                results.Add(new RaycastResult
                {
                    sceneObject = g.SceneObject,
                    graphic = g,
                    module = rc,
                    depth = g.depth,
                    sortingLayer = unit.Layer,
                    sortingOrder = unit.Order,
                    screenPosition = screen,
                    worldPosition = g.Transform.TransformPoint(new Vector3(local, 0f)),
                    index = results.Count,
                });
            }
        }
    }

    /// <summary>The screen mapping of a rectangle's own space, from the last pass's canvas placement.</summary>
    public static Matrix4x4 LocalToScreen(Transform t)
    {
        var canvas = Canvas.NearestOf(t.SceneObject);
        var m = t.LocalToWorldMatrix;
        // Matrices apply left to right: local to world, then world to screen through the root
        // canvas. Without a canvas, world coordinates are taken as screen pixels.
        return canvas is null ? m : m * canvas.rootCanvas.WorldToScreen();
    }

    private static void CollectRoots()
    {
        s_roots.Clear();
        var enabled = Canvas.EnabledCanvases;
        // Going backwards lets RemoveAt shift only items that have already been checked.
        for (var i = enabled.Count - 1; i >= 0; i--)
        {
            var c = enabled[i];
            if (!c.IsAlive)
            {
                enabled.RemoveAt(i);
                continue;
            }
        }
        foreach (var c in enabled)
        {
            if (c.IsActiveAndEnabled && c.ParentCanvas is null)
                s_roots.Add(c);
        }
        // Insertion sort by tree order: stable, and the list is short.
        for (var i = 1; i < s_roots.Count; i++)
        {
            var item = s_roots[i];
            var j = i - 1;
            while (j >= 0 && CompareTreeOrder(s_roots[j], item) > 0)
            {
                s_roots[j + 1] = s_roots[j];
                j--;
            }
            s_roots[j + 1] = item;
        }
    }

    private static void BuildUnits()
    {
        // Old units go back to the pool before new ones are requested, so a pass needing no more
        // canvases than the last creates none.
        foreach (var u in s_units)
            s_pool.Add(u);
        s_units.Clear();
        s_treeIndex = 0;
        foreach (var root in s_roots)
        {
            var unit = NewUnit(root, root);
            var raycaster = EnabledRaycaster(root.SceneObject);
            var toScreen = root.Transform.LocalToWorldMatrix * root.WorldToScreen();
            // The same fallback as in WorldToScreen: a zero, negative, infinite or NaN factor
            // counts as 1.
            var scale = root.scaleFactor > 0f && float.IsFinite(root.scaleFactor) ? root.scaleFactor : 1f;
            Visit(root.Transform, unit, toScreen, ClipRect.None, raycaster, scale);
        }
        // Stable insertion sort into drawing order.
        for (var i = 1; i < s_units.Count; i++)
        {
            var item = s_units[i];
            var j = i - 1;
            while (j >= 0 && s_units[j].CompareTo(item) > 0)
            {
                s_units[j + 1] = s_units[j];
                j--;
            }
            s_units[j + 1] = item;
        }
        // Depth runs on across units: with three entries in the first and two in the second, they
        // get 0 to 2 and 3 to 4.
        var depth = 0;
        for (var u = 0; u < s_units.Count; u++)
        {
            var unit = s_units[u];
            unit.Canvas.renderOrder = u;
            var entries = unit.Entries;
            for (var e = 0; e < entries.Count; e++)
                entries[e].Graphic.depth = depth++;
        }
    }

    /// <summary>
    /// Lists an object's own graphics before its children's, so children draw over their parent.
    /// Unit, clip and raycaster are passed by value, so a change made here reaches this subtree but
    /// not its siblings.
    /// </summary>
    private static void Visit(Transform t, CanvasDrawUnit unit, in Matrix4x4 toScreen, ClipRect clip, GraphicRaycaster? raycaster, float scale)
    {
        var so = t.SceneObject;
        var components = so.Components;
        var childClip = clip;
        var hideOwn = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // The unit's own canvas is passed over, since its unit and raycaster were set up
                // before the visit.
                case Canvas c when c != unit.Canvas && c.IsAlive:
                    // A disabled nested canvas drops its whole subtree from the list.
                    if (!c.Enabled)
                        return;
                    raycaster = EnabledRaycaster(so) ?? raycaster;
                    // The clip is left as it is, so masks above still cut a canvas that sorts on
                    // its own.
                    if (c.overrideSorting)
                        unit = NewUnit(c, unit.Root);
                    break;
                case RectMask2D m when m.Enabled:
                    // Only the children's clip narrows; the mask object's own graphics keep the
                    // clip they inherited. Nested masks combine to their overlap.
                    childClip = childClip.Intersect(ScreenBounds(t, toScreen));
                    break;
                case Mask k when k.Enabled:
                    childClip = childClip.Intersect(ScreenBounds(t, toScreen));
                    hideOwn = !k.showMaskGraphic;
                    break;
            }
        }
        // A second loop, because a canvas or mask may come after the graphic in the component list
        // and must already have taken effect.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Enabled && g.IsAlive)
            {
                if (g is Text text)
                    text.SetFrameScale(scale);
                unit.Entries.Add(new RenderEntry { Graphic = g, LocalToScreen = toScreen, Clip = clip, Hidden = hideOwn, Raycaster = raycaster });
            }
            else if (components[i] is Graphic other)
            {
                // Marks a graphic left out of the list; listed ones count from 0.
                other.depth = -1;
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // ActiveSelf is enough, as the walk only gets here through active parents.
            if (!child.SceneObject.ActiveSelf)
                continue;
            var childToScreen = child.LocalMatrix * toScreen;
            Visit(child, unit, childToScreen, childClip, raycaster, scale);
        }
    }

    private static CanvasDrawUnit NewUnit(Canvas canvas, Canvas root)
    {
        CanvasDrawUnit unit;
        if (s_pool.Count > 0)
        {
            unit = s_pool[^1];
            s_pool.RemoveAt(s_pool.Count - 1);
        }
        else
        {
            unit = new CanvasDrawUnit();
        }
        unit.Reset(canvas, root, s_treeIndex++);
        s_units.Add(unit);
        return unit;
    }

    /// <summary>
    /// Ignores whether the object is active; Raycast checks that when a hit is tested.
    /// </summary>
    private static GraphicRaycaster? EnabledRaycaster(SceneObject so)
    {
        var components = so.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is GraphicRaycaster r && r.Enabled && r.IsAlive)
                return r;
        }
        return null;
    }

    /// <summary>
    /// Takes all four corners because rotation can make any of them the outermost: a 100 by 100
    /// square turned 45 degrees needs a box about 141 wide. An object without a rectangle gives
    /// None, which leaves the clip unchanged when intersected.
    /// </summary>
    private static ClipRect ScreenBounds(Transform t, in Matrix4x4 toScreen)
    {
        if (t is not RectTransform rt)
            return ClipRect.None;
        var r = rt.Rect;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0f), toScreen);
        var b = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), toScreen);
        var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), toScreen);
        var d = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), toScreen);
        return ClipRect.From(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    // Seen from behind: turned more than a quarter turn about x or y against its canvas.
    private static bool IsReversed(Graphic g, Canvas root)
    {
        // Expresses the graphic's facing relative to its canvas: turned 60 degrees about y, z is
        // 0.5 and it counts as front; at 120 degrees it is -0.5, reversed.
        var relative = Quaternion.Concatenate(g.Transform.Rotation, Quaternion.Inverse(root.Transform.Rotation));
        return Vector3.Transform(Vector3.UnitZ, relative).Z < 0f;
    }

    /// <summary>
    /// One refusal anywhere from the graphic up to its root canvas rejects the hit. Filters on the
    /// root canvas's object are still asked before the walk stops.
    /// </summary>
    private static bool PassesFilters(Graphic g, Vector2 screen, Camera? camera)
    {
        for (Transform? t = g.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ICanvasRaycastFilter f && (components[i] is not Behaviour b || b.IsActiveAndEnabled) &&
                    !f.IsRaycastLocationValid(screen, camera))
                    return false;
            }
            if (components.Count > 0 && t.SceneObject.GetComponent<Canvas>() is { } c && c.isRootCanvas)
                break;
        }
        return true;
    }

    /// <summary>
    /// Compares paths step by step: (0, 2, 1) comes before (0, 3) because 2 is less than 3. If one
    /// path begins the other, the shorter, an ancestor, comes first.
    /// </summary>
    private static int CompareTreeOrder(Canvas a, Canvas b)
    {
        FillPath(a.Transform, s_pathA);
        FillPath(b.Transform, s_pathB);
        var n = Math.Min(s_pathA.Count, s_pathB.Count);
        for (var i = 0; i < n; i++)
        {
            var c = s_pathA[i].CompareTo(s_pathB[i]);
            if (c != 0)
                return c;
        }
        return s_pathA.Count.CompareTo(s_pathB.Count);
    }

    /// <summary>Scene position, then sibling indexes from the root down.</summary>
    private static void FillPath(Transform t, List<int> path)
    {
        path.Clear();
        for (var x = t; x is not null; x = x.Parent)
            path.Add(x.GetSiblingIndex());
        var scene = t.SceneObject.Scene;
        var loaded = SceneManager.LoadedScenes;
        // A scene not among the loaded ones keeps this value and sorts after them all.
        var sceneIndex = loaded.Count;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (loaded[i] == scene)
            {
                sceneIndex = i;
                break;
            }
        }
        // The path was gathered from the object upwards, so the scene goes in last and the
        // reversal puts it first.
        path.Add(sceneIndex);
        path.Reverse();
    }
}
