using System.Numerics;

namespace Vessa;

/// <summary>
/// Draws its object's mesh with a material. With a <see cref="MeshFilter"/> that holds a mesh (its own or a
/// built-in shape), that mesh is drawn with depth under the object's transform, lit by the scene's
/// directional light, before the sprites. Without one it is a flat card: a rectangle of <see cref="size"/>
/// local units centred on the object, with texture coordinates 0..1 across it, so the material's main
/// texture shows through its offset and scale, ordered with the sprites (sorting layer, sorting order,
/// farther first). The tint is the material's colour, its alpha multiplied by the material's "_Alpha" when
/// it has one; a mesh without a material is white.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public const string AlphaProperty = "_Alpha";

    private Material? _instance;

    /// <summary>The material as loaded, possibly shared with other renderers.</summary>
    public Material? sharedMaterial;

    public Vector2 size = Vector2.One;
    public string sortingLayerName = SortingLayers.Default;
    public int sortingOrder;

    /// <summary>
    /// This renderer's own material: on first use a copy of <see cref="sharedMaterial"/> (or a new one) that
    /// replaces it, so that changing it changes no other renderer.
    /// </summary>
    public Material material
    {
        get
        {
            if (_instance is null || !_instance.IsAlive || sharedMaterial != _instance)
            {
                _instance = sharedMaterial is { IsAlive: true } shared ? (Material)shared.CloneAsset() : new Material();
                sharedMaterial = _instance;
            }
            return _instance;
        }
        set
        {
            sharedMaterial = value;
            _instance = value;
        }
    }

    public int sortingLayerID => SortingLayers.IndexOf(sortingLayerName);

    /// <summary>The mesh of the object's filter, or null when it has none with triangles (then it is a card).</summary>
    public Mesh? DrawnMesh =>
        SceneObject.GetComponent<MeshFilter>()?.SharedMesh is { IsAlive: true, TriangleCount: > 0 } m ? m : null;

    public Color Color => sharedMaterial is { IsAlive: true } m ? Tint(m) : Color.White;

    public Texture2D? Texture => sharedMaterial is { IsAlive: true, mainTexture: { IsAlive: true } t } ? t : null;

    /// <summary>What a host needs to draw its mesh this frame; false for a card or when there is nothing to draw.</summary>
    public bool TryGetDraw(out MeshDraw draw)
    {
        draw = default;
        var mesh = DrawnMesh;
        if (mesh is null)
            return false;
        var color = Color;
        if (color.A <= 0f)
            return false;
        draw = new MeshDraw(this, mesh, Transform.LocalToWorldMatrix, color, Texture);
        return true;
    }

    private static Color Tint(Material m) =>
        m.Properties.Has(AlphaProperty) ? m.color with { A = m.color.A * m.GetFloat(AlphaProperty) } : m.color;

    /// <summary>The card's corners in world space and the part of the texture it shows; false when there is nothing to draw.</summary>
    public bool TryGetQuad(out SpriteQuad quad)
    {
        quad = default;
        var m = sharedMaterial;
        if (m is not { IsAlive: true } || m.mainTexture is not { IsAlive: true } texture || DrawnMesh is not null)
            return false;
        var tint = Tint(m);
        if (tint.A <= 0f)
            return false;
        var offset = m.mainTextureOffset;
        var scale = m.mainTextureScale;
        var h = size * 0.5f;
        var world = Transform.LocalToWorldMatrix;
        quad = new SpriteQuad(
            this,
            texture,
            Vector3.Transform(new Vector3(-h.X, -h.Y, 0f), world),
            Vector3.Transform(new Vector3(-h.X, h.Y, 0f), world),
            Vector3.Transform(new Vector3(h.X, h.Y, 0f), world),
            Vector3.Transform(new Vector3(h.X, -h.Y, 0f), world),
            new Vector4(offset.X, offset.Y, offset.X + scale.X, offset.Y + scale.Y),
            tint);
        return true;
    }
}
