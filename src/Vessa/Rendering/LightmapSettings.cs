namespace Vessa;

/// <summary>The lightmaps installed for the loaded scenes; renderers point into this list by index.</summary>
public static class LightmapSettings
{
    private static LightmapData[] s_lightmaps = [];

    /// <summary>The installed lightmaps, in index order; setting null installs none. The array is held, not copied.</summary>
    public static LightmapData[] lightmaps
    {
        get => s_lightmaps;
        set => s_lightmaps = value ?? [];
    }
}
