using Vessa;

namespace ZephraEngine;

/// <summary>
/// The baked light of a scene piece: its lightmaps and where each of its renderers points into them, so that
/// several pieces can be shown together (<see cref="LightmapLoad"/>).
/// </summary>
public sealed class LightmapSave : Behaviour
{
    public List<LightmapTextureData> textureData = [];
    public List<LightmapRendererData> rendererData = [];

    /// <summary>Records the lightmaps installed now and every renderer of this object and its descendants that uses one.</summary>
    public void Save()
    {
        textureData = [.. LightmapSettings.lightmaps.Select(l => new LightmapTextureData { lightmapNear = l.lightmapDir, lightmapFar = l.lightmapColor })];
        rendererData = [];
        Record(Transform);
    }

    /// <summary>Points the recorded renderers at their lightmaps placed from <paramref name="StartIndex"/> on.</summary>
    public void ShowLightmap(int StartIndex)
    {
        foreach (var data in rendererData)
        {
            if (data.renderer is not { IsAlive: true } renderer)
                continue;
            renderer.lightmapIndex = data.lightmapIndex + StartIndex;
            renderer.lightmapScaleOffset = data.lightmapScaleOffset;
        }
    }

    public void Clear()
    {
    }

    // Depth first: an object's renderers before its children's, children in order.
    private void Record(Transform node)
    {
        foreach (var component in node.SceneObject.Components)
        {
            if (component is Renderer { lightmapIndex: not Renderer.NoLightmap } renderer)
                rendererData.Add(new LightmapRendererData { renderer = renderer, lightmapIndex = renderer.lightmapIndex, lightmapScaleOffset = renderer.lightmapScaleOffset });
        }
        foreach (var child in node.Children)
            Record(child);
    }
}
