namespace Vessa;

/// <summary>One installed lightmap: its colour texture and, for directional lighting, its direction texture.</summary>
public sealed class LightmapData
{
    public Texture2D? lightmapColor;

    public Texture2D? lightmapDir;
}
