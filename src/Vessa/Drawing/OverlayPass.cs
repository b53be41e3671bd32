namespace Vessa;

/// <summary>
/// The last drawing pass of a frame: the screen overlays, in the order they were added, on top of
/// everything else. They are no scene objects, so no scene change or pointer ray cast ever meets them.
/// </summary>
public static class OverlayPass
{
    private static readonly List<IScreenOverlay> s_overlays = [];

    public static int Count => s_overlays.Count;

    public static void Add(IScreenOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (!s_overlays.Contains(overlay))
            s_overlays.Add(overlay);
    }

    public static void Remove(IScreenOverlay overlay) => s_overlays.Remove(overlay);

    public static void Render(IDrawSurface surface)
    {
        for (var i = 0; i < s_overlays.Count; i++)
        {
            try
            {
                s_overlays[i].Draw(surface);
            }
            catch (Exception e)
            {
                EngineConsole.Error($"The overlay {s_overlays[i].GetType().Name} failed to draw: {e}");
            }
        }
    }

    internal static void Reset() => s_overlays.Clear();
}
