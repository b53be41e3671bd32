/*
 * Draws one quad over the rectangle with uvRect as its texture coordinates, and rebuilds it when
 * the texture or uvRect differs from the copies RememberInputs stored after the last build.
 */
using System.Numerics;

namespace Vessa.UI;

/// <summary>A texture drawn over the rectangle, showing the part of it given by <see cref="uvRect"/> (in texture coordinates).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    private Texture2D? _usedTexture;
    private Rect _usedUV;

    public override Texture2D? mainTexture => texture ?? base.mainTexture;

    public override void SetNativeSize()
    {
        if (texture is null)
            return;
        var rt = rectTransform;
        rt.AnchorMax = rt.AnchorMin;
        // Only the shown part counts: a texture 256 wide with a uvRect width of 0.5 gives 128. The
        // anchors are joined first so that SizeDelta is the whole size.
        rt.SizeDelta = new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.Rect;
        mesh.AddRect(r.X, r.Y, r.XMax, r.YMax, color, uvRect.X, uvRect.Y, uvRect.XMax, uvRect.YMax);
    }

    protected override bool InputsChanged() => texture != _usedTexture || uvRect != _usedUV;

    protected override void RememberInputs()
    {
        _usedTexture = texture;
        _usedUV = uvRect;
    }
}
