/*
 * Draws a frame onto a surface from the components found under every scene's roots. Render gathers
 * cameras and drawables, chooses one clear colour, then sorts the drawables and draws them one by
 * one. The working lists are static and refilled on each call, so Render must not be called from
 * inside a Draw or from two threads at once.
 */
namespace Vessa;

/// <summary>
/// The plain drawing path: clears with the first camera's background (by depth), then draws every
/// active drawable in scene tree order, stably sorted by sorting order.
/// </summary>
public static class DrawPass
{
    private static readonly List<Drawable> s_drawables = [];
    private static readonly List<Camera> s_cameras = [];
    private static readonly List<(int Order, int Index, Drawable Drawable)> s_ordered = [];
    /// <summary>
    /// List.Sort is unstable, so the index settles ties: (0, 5), (-1, 7), (0, 2) sorts to (-1, 7),
    /// (0, 2), (0, 5).
    /// </summary>
    private static readonly Comparison<(int Order, int Index, Drawable Drawable)> s_byOrder =
        static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);

    public static Color DefaultBackground { get; set; } = Color.Black;

    public static void Render(IDrawSurface surface)
    {
        s_cameras.Clear();
        s_drawables.Clear();
        for (var s = 0; s < SceneManager.SceneCount; s++)
        {
            var roots = SceneManager.SceneAt(s).Roots;
            for (var r = 0; r < roots.Count; r++)
            {
                roots[r].GetComponentsInChildren(false, s_cameras);
                roots[r].GetComponentsInChildren(false, s_drawables);
            }
        }
        // Disabled cameras must go before the depth search, or one of them could supply the
        // background.
        s_cameras.RemoveAll(static c => !c.Enabled);
        s_drawables.RemoveAll(static d => !d.Enabled);

        var background = DefaultBackground;
        if (s_cameras.Count > 0)
        {
            var first = s_cameras[0];
            foreach (var c in s_cameras)
            {
                // The strict comparison leaves the earlier camera in tree order as the winner when
                // depths are equal.
                if (c.depth < first.depth)
                    first = c;
            }
            // With the other flags the surface is still cleared, but to DefaultBackground.
            if (first.clearFlags == CameraClearFlags.SolidColor)
                background = first.backgroundColor;
        }
        surface.Clear(background);

        // Sorting by (order, tree index) keeps tree order among equal sorting orders, without allocating.
        s_ordered.Clear();
        for (var i = 0; i < s_drawables.Count; i++)
            s_ordered.Add((s_drawables[i].sortingOrder, i, s_drawables[i]));
        s_ordered.Sort(s_byOrder);
        foreach (var (_, _, d) in s_ordered)
        {
            // Caught per drawable, so one that throws is logged and the rest still draw.
            try
            {
                d.Draw(surface);
            }
            catch (Exception e)
            {
                EngineConsole.Error($"{d.GetType().Name} on '{d.Name}' failed to draw: {e}");
            }
        }
    }
}
