using System.Numerics;
using Vessa;

namespace ZephraEngine;

/// <summary>Where a renderer of a scene piece found its baked light: its lightmap index within the piece and its scale-offset.</summary>
[Serializable]
public sealed class LightmapRendererData
{
    public Renderer? renderer;
    public int lightmapIndex;
    public Vector4 lightmapScaleOffset;
}
