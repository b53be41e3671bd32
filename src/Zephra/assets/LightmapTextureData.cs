using Vessa;

namespace ZephraEngine;

/// <summary>The two textures of one lightmap as a scene piece recorded them.</summary>
[Serializable]
public sealed class LightmapTextureData
{
    /// <summary>The direction texture.</summary>
    public Texture2D? lightmapNear;

    /// <summary>The colour texture.</summary>
    public Texture2D? lightmapFar;
}
