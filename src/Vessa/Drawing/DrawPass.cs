namespace Vessa;

/// <summary>
/// The plain drawing path: clears with the first camera's background (by depth), then draws every
/// active drawable in scene tree order, stably sorted by sorting order.
/// </summary>
public static class DrawPass
{
    private static readonly List<Drawable> s_drawables = [];
    private static readonly List<Camera> s_cameras = [];

    public static Color DefaultBackground { get; set; } = Color.Black;

    public static void Render(IDrawSurface surface)
    {
        s_cameras.Clear();
        s_drawables.Clear();
        foreach (var scene in SceneManager.AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(false, s_cameras);
                root.GetComponentsInChildren(false, s_drawables);
            }
        }
        s_cameras.RemoveAll(static c => !c.Enabled);
        s_drawables.RemoveAll(static d => !d.Enabled);

        var background = DefaultBackground;
        if (s_cameras.Count > 0)
        {
            var first = s_cameras[0];
            foreach (var c in s_cameras)
            {
                if (c.depth < first.depth)
                    first = c;
            }
            if (first.clearFlags == CameraClearFlags.SolidColor)
                background = first.backgroundColor;
        }
        surface.Clear(background);

        // A stable sort keeps tree order among equal sorting orders.
        var ordered = s_drawables.Select((d, i) => (d, i)).OrderBy(x => x.d.sortingOrder).ThenBy(x => x.i);
        foreach (var (d, _) in ordered)
        {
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
