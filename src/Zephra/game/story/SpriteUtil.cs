using System.Numerics;
using Vessa;

namespace AVG;

/// <summary>Puts a sprite on a material so that a mesh with texture coordinates 0..1 shows just that sprite of its atlas.</summary>
public static class SpriteUtil
{
    public static void SetSpriteTexture(Material material, Sprite sprite, string texName)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentNullException.ThrowIfNull(texName);
        // The bounding box of the sprite's texture coordinates: (u min, v min, u max, v max).
        var uv = sprite.OuterUV;
        material.SetTexture(texName, sprite.Texture);
        material.SetTextureOffset(texName, new Vector2(uv.X, uv.Y));
        material.SetTextureScale(texName, new Vector2(uv.Z - uv.X, uv.W - uv.Y));
    }
}
