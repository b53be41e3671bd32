using System.Numerics;

namespace Vessa;

/// <summary>
/// Base of the components that draw something in the world. Besides what it draws, a renderer carries where
/// its baked light is: the index of its lightmap among <see cref="LightmapSettings.lightmaps"/> (-1 for none)
/// and the scale (x, y) and offset (z, w) that map its lightmap coordinates into that lightmap. A host that
/// doesn't draw baked light ignores both.
/// </summary>
public abstract class Renderer : Behaviour
{
    public const int NoLightmap = -1;

    public int lightmapIndex = NoLightmap;

    public Vector4 lightmapScaleOffset = new(1f, 1f, 0f, 0f);
}
