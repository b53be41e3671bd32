using System.Numerics;

namespace Vessa;

/// <summary>
/// Draws its object's mesh with a material. The one mesh this engine draws is a flat card: a rectangle of
/// <see cref="size"/> local units centred on the object, with texture coordinates 0..1 across it, so the
/// material's main texture shows through its offset and scale. The tint is the material's colour, its alpha
/// multiplied by the material's "_Alpha" when it has one. Ordered with the sprites (sorting layer, sorting
/// order, farther first).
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

    /// <summary>The card's corners in world space and the part of the texture it shows; false when there is nothing to draw.</summary>
    public bool TryGetQuad(out SpriteQuad quad)
    {
        quad = default;
        var m = sharedMaterial;
        if (m is not { IsAlive: true } || m.mainTexture is not { IsAlive: true } texture)
            return false;
        var tint = m.color;
        if (m.Properties.Has(AlphaProperty))
            tint = tint with { A = tint.A * m.GetFloat(AlphaProperty) };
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
