/*
 * Builds the mesh for a sprite or plain colour and reports its natural size to layout. GetMesh in
 * the base class asks InputsChanged whether a field differs from its _used copy, and on a rebuild
 * calls OnPopulateMesh, then RememberInputs. OnPopulateMesh chooses between a single quad, the
 * nine cells of AddSliced and the partial shapes of AddFilled, which passes radial fills on to
 * AddRadial.
 */
using System.Numerics;

namespace Vessa.UI;

/// <summary>
/// A sprite, or a plain colour when it has none, drawn over the rectangle: stretched, nine-sliced (the
/// sprite's borders keep their size: border pixels × 100 ÷ the sprite's pixels per unit, shrunk when the
/// rectangle is too small for them) or filled (horizontal, vertical, radial).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private const float ReferencePixelsPerUnit = 100f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Radial360;
    public float fillAmount = 1f;
    public bool fillClockwise = true;
    public int fillOrigin;
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// Scratch list shared by all images: AddRadial clears and refills it on each use, so two
    /// builds must not overlap.
    /// </summary>
    private static readonly List<Vector2> s_fan = [];

    private Sprite? _usedSprite;
    private ImageType _usedType;
    private bool _usedPreserve;
    private bool _usedFillCenter;
    private FillMethod _usedFillMethod;
    private float _usedFillAmount;
    private bool _usedClockwise;
    private int _usedOrigin;
    private float _usedMultiplier;

    public override Texture2D? mainTexture => sprite?.Texture ?? base.mainTexture;

    /// <summary>Units per sprite pixel.</summary>
    private float UnitsPerPixel => sprite is null ? 1f : ReferencePixelsPerUnit / sprite.PixelsPerUnit / MathF.Max(0.0001f, pixelsPerUnitMultiplier);

    public float minWidth => 0f;
    /// <summary>
    /// A sliced sprite asks only for its two borders, since its middle can shrink to nothing:
    /// borders of 10 and 10 at one unit per pixel give 20.
    /// </summary>
    public float preferredWidth => sprite is null ? 0f : type == ImageType.Sliced ? (sprite.Border.X + sprite.Border.Z) * UnitsPerPixel : sprite.Rect.Width * UnitsPerPixel;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => sprite is null ? 0f : type == ImageType.Sliced ? (sprite.Border.Y + sprite.Border.W) * UnitsPerPixel : sprite.Rect.Height * UnitsPerPixel;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public override void SetNativeSize()
    {
        if (sprite is null)
            return;
        var rt = rectTransform;
        // Bringing the anchors together makes SizeDelta the whole size. A 64 by 32 sprite at 50
        // pixels per unit and multiplier 1 becomes 128 by 64.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height) * UnitsPerPixel;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.Rect;
        var uv = sprite?.OuterUV ?? new Vector4(0f, 0f, 1f, 1f);
        switch (type)
        {
            // A sliced image without a sprite or borders drops out of the switch to the plain
            // quad, where preserveAspect applies; AddSliced does not read that field.
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                AddSliced(mesh, r);
                return;
            case ImageType.Filled:
                AddFilled(mesh, r, uv);
                return;
        }
        if (preserveAspect && sprite is not null)
            r = FitAspect(r, sprite.Rect.Width / sprite.Rect.Height);
        mesh.AddRect(r.X, r.Y, r.XMax, r.YMax, color, uv.X, uv.Y, uv.Z, uv.W);
    }

    /// <summary>
    /// Shrinks one side to reach the aspect (width over height) and splits the freed room by the
    /// pivot: 200 by 100 at aspect 1 and pivot 0.5 becomes 100 wide, moved 50 to the right. The
    /// first test also avoids dividing by zero.
    /// </summary>
    private Rect FitAspect(Rect r, float aspect)
    {
        if (r.Height <= 0f || aspect <= 0f || float.IsNaN(aspect))
            return r;
        var pivot = rectTransform.Pivot;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    private void AddSliced(UIMesh mesh, Rect r)
    {
        var s = sprite!;
        var outer = s.OuterUV;
        var inner = s.InnerUV;
        var upp = UnitsPerPixel;
        var left = s.Border.X * upp;
        var bottom = s.Border.Y * upp;
        var right = s.Border.Z * upp;
        var top = s.Border.W * upp;
        // Borders that don't fit shrink by one common factor: 20 and 40 in a width of 30 become 10
        // and 20. The second test keeps the divisor above zero when the width is negative.
        if (left + right > r.Width && left + right > 0f)
        {
            var k = r.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > r.Height && bottom + top > 0f)
        {
            var k = r.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !fillCenter)
                    continue;
                // Drops cells without area, such as the side cells of a zero border.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y])
                    continue;
                mesh.AddRect(xs[x], ys[y], xs[x + 1], ys[y + 1], color, us[x], vs[y], us[x + 1], vs[y + 1]);
            }
        }
    }

    private void AddFilled(UIMesh mesh, Rect r, Vector4 uv)
    {
        var amount = Math.Clamp(fillAmount, 0f, 1f);
        if (amount <= 0f)
            return;
        if (preserveAspect && sprite is not null)
            r = FitAspect(r, sprite.Rect.Width / sprite.Rect.Height);
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * amount;
                // The UV span is cut by the same share as the rectangle, so the sprite is revealed
                // rather than squeezed. Origin 1 keeps the right edge fixed, other values the
                // left.
                var du = (uv.Z - uv.X) * amount;
                if (fillOrigin == 1)
                    mesh.AddRect(r.XMax - w, r.Y, r.XMax, r.YMax, color, uv.Z - du, uv.Y, uv.Z, uv.W);
                else
                    mesh.AddRect(r.X, r.Y, r.X + w, r.YMax, color, uv.X, uv.Y, uv.X + du, uv.W);
                return;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * amount;
                var dv = (uv.W - uv.Y) * amount;
                // Origin 1 fills down from the top; other values fill up from the bottom.
                if (fillOrigin == 1)
                    mesh.AddRect(r.X, r.YMax - h, r.XMax, r.YMax, color, uv.X, uv.W - dv, uv.Z, uv.W);
                else
                    mesh.AddRect(r.X, r.Y, r.XMax, r.Y + h, color, uv.X, uv.Y, uv.Z, uv.Y + dv);
                return;
            }
            default:
                AddRadial(mesh, r, uv, amount);
                return;
        }
    }

    // A fan from the centre; angles are measured in the unit square, so the fill looks even on any rectangle.
    private void AddRadial(UIMesh mesh, Rect r, Vector4 uv, float amount)
    {
        if (amount >= 1f)
        {
            mesh.AddRect(r.X, r.Y, r.XMax, r.YMax, color, uv.X, uv.Y, uv.Z, uv.W);
            return;
        }
        // Angles run anticlockwise from the right, so origins 0 to 3 start at the bottom, right,
        // top and left; the mask wraps other values into that range.
        var start = (fillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        var dir = fillClockwise ? -1f : 1f;
        var end = start + dir * amount * 360f;
        s_fan.Clear();
        s_fan.Add(OnSquare(start));
        var a = start;
        while (true)
        {
            // Finds the next corner strictly past a, so the loop advances; without corner points
            // the fan would cut across them. With origin 0, clockwise and amount 0.25, the sweep
            // runs from -90 to -180: -135 is added, -225 ends the loop, and three rim points make
            // two triangles.
            var corner = dir > 0 ? MathF.Floor((a - 45f) / 90f + 1f) * 90f + 45f : MathF.Ceiling((a - 45f) / 90f - 1f) * 90f + 45f;
            if (dir > 0 ? corner >= end : corner <= end)
                break;
            s_fan.Add(OnSquare(corner));
            a = corner;
        }
        s_fan.Add(OnSquare(end));

        var centre = mesh.AddVertex(Place(Vector2.Zero, r, uv));
        var first = mesh.VertexCount;
        foreach (var q in s_fan)
            mesh.AddVertex(Place(q, r, uv));
        for (var i = 0; i + 1 < s_fan.Count; i++)
        {
            // Swapping the rim vertices gives both fill directions the same winding.
            if (dir < 0)
                mesh.AddTriangle(centre, first + i, first + i + 1);
            else
                mesh.AddTriangle(centre, first + i + 1, first + i);
        }
    }

    /// <summary>
    /// Turns the -1 to 1 square into a 0 to 1 fraction used for both position and UV, so the sprite
    /// stays put as the fill changes.
    /// </summary>
    private UIVertex Place(Vector2 q, Rect r, Vector4 uv)
    {
        var t = (q + Vector2.One) * 0.5f;
        return UIVertex.At(r.X + r.Width * t.X, r.Y + r.Height * t.Y, color, uv.X + (uv.Z - uv.X) * t.X, uv.Y + (uv.W - uv.Y) * t.Y);
    }

    /// <summary>
    /// Dividing by the larger part pushes the circle point out to the square's edge: 45 degrees
    /// gives (1, 1). That part is at least about 0.7, so the divisor is not zero.
    /// </summary>
    private static Vector2 OnSquare(float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var c = MathF.Cos(rad);
        var s = MathF.Sin(rad);
        var m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(c / m, s / m);
    }

    /// <summary>
    /// A field that shapes the mesh must appear both here and in RememberInputs, or its changes go
    /// unnoticed or force needless rebuilds.
    /// </summary>
    protected override bool InputsChanged() =>
        sprite != _usedSprite || type != _usedType || preserveAspect != _usedPreserve || fillCenter != _usedFillCenter ||
        fillMethod != _usedFillMethod || fillAmount != _usedFillAmount || fillClockwise != _usedClockwise ||
        fillOrigin != _usedOrigin || pixelsPerUnitMultiplier != _usedMultiplier;

    protected override void RememberInputs()
    {
        _usedSprite = sprite;
        _usedType = type;
        _usedPreserve = preserveAspect;
        _usedFillCenter = fillCenter;
        _usedFillMethod = fillMethod;
        _usedFillAmount = fillAmount;
        _usedClockwise = fillClockwise;
        _usedOrigin = fillOrigin;
        _usedMultiplier = pixelsPerUnitMultiplier;
    }
}
