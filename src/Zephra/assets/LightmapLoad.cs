using Vessa;

namespace ZephraEngine;

/// <summary>Installs the lightmaps of several scene pieces as one list, each piece's renderers shifted to its part of it.</summary>
public static class LightmapLoad
{
    /// <summary>Installs the lightmaps of <paramref name="Loaders"/> in order; with none among them, none are installed.</summary>
    public static void LoadLightmap(IReadOnlyList<LightmapSave?>? Loaders)
    {
        ClearLightmap();
        if (Loaders is null)
            return;
        var total = Loaders.Sum(l => l?.textureData.Count ?? 0);
        if (total == 0)
            return;
        var lightmaps = new List<LightmapData>(total);
        foreach (var loader in Loaders)
        {
            if (loader is null)
                continue;
            loader.ShowLightmap(lightmaps.Count);
            foreach (var data in loader.textureData)
                lightmaps.Add(new LightmapData { lightmapDir = data.lightmapNear, lightmapColor = data.lightmapFar });
        }
        LightmapSettings.lightmaps = [.. lightmaps];
    }

    public static void ClearLightmap() => LightmapSettings.lightmaps = [];
}
