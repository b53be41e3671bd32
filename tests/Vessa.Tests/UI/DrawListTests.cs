/*
 * Checks what the UI renderer puts in its draw list and what mesh each graphic makes for it. Tests
 * build a small canvas, call Build to refill the shared list, and read its batches, indices and
 * vertices; those about a single graphic ask it for its mesh directly. A batch names a range of
 * indices, which in turn point at vertices, so colours are looked up through both. CountingGraphic
 * counts its own mesh builds, which shows when a change forces a new mesh and when the old one is
 * reused.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Text;
using Vessa.UI;

namespace Vessa.Tests.UI;

using Text = Vessa.UI.Text;

public sealed class DrawListTests : UITest
{
    /// <summary>
    /// Reused by each Build within a test. A build replaces the earlier contents, so counts
    /// describe the latest picture only.
    /// </summary>
    private readonly UIDrawList _list = new();

    private void Build() => UIRenderer.BuildDrawList(_list);

    /// <summary>
    /// Reads the first vertex drawn, which speaks for the whole batch only when its graphics share
    /// one colour.
    /// </summary>
    private static Color ColorOf(UIDrawList list, UIDrawBatch batch) => list.Vertices[list.Indices[batch.IndexStart]].color;

    [Fact]
    public void Canvases_draw_by_layer_and_order_and_graphics_in_tree_order()
    {
        // The layer outranks the order: this canvas is drawn last in spite of having the lowest
        // order.
        var top = MakeCanvas("top", order: -1, layer: "TopMost");
        var front = MakeCanvas("front", order: 3);
        var back = MakeCanvas("back", order: 0);
        Add<Image>(top.Transform, "t", 0f, 0f, 10f, 10f).color = Color.Blue;
        var f = Add<Image>(front.Transform, "f", 0f, 0f, 10f, 10f);
        f.color = Color.Red;
        var b1 = Add<Image>(back.Transform, "b1", 0f, 0f, 10f, 10f);
        b1.color = Color.Green;
        var b2 = Add<Image>(b1.Transform, "b2", 0f, 0f, 10f, 10f);
        b2.color = Color.Black;

        Build();
        var colours = new List<Color>();
        foreach (var batch in _list.Batches)
        {
            // A plain image is one quad of two triangles, so each sixth index starts the next
            // image, even within a shared batch.
            for (var i = 0; i < batch.IndexCount; i += 6)
                colours.Add(_list.Vertices[_list.Indices[batch.IndexStart + i]].color);
        }
        // The back canvas comes first, with the parent before its child, then the front one, then
        // the top layer.
        Assert.Equal([Color.Green, Color.Black, Color.Red, Color.Blue], colours);
        Assert.True(b1.depth < b2.depth && b2.depth < f.depth);
        // Plain graphics of one canvas share a batch; each canvas starts its own.
        Assert.Equal(3, _list.Batches.Count);
        Assert.Null(_list.Batches[0].Texture);
    }

    [Fact]
    public void A_mask_clips_what_is_under_it_and_drops_what_lies_outside()
    {
        var canvas = MakeCanvas();
        var mask = Child(canvas.Transform, "mask", 100f, 100f, 200f, 100f, typeof(RectMask2D));
        // Positions are relative to the mask, which covers x 100 to 300 on screen. This image
        // spans x 150 to 450 and is clipped; the next begins at x 500, wholly outside, and adds no
        // batch.
        Add<Image>(mask.Transform, "inside", 50f, 50f, 300f, 10f).color = Color.Red;
        Add<Image>(mask.Transform, "outside", 400f, 0f, 10f, 10f).color = Color.Blue;
        Add<Image>(canvas.Transform, "free", 0f, 0f, 10f, 10f).color = Color.Green;

        Build();
        Assert.Equal(2, _list.Batches.Count);
        var clipped = _list.Batches[0];
        Assert.Equal(Color.Red, ColorOf(_list, clipped));
        // The clip is stored as edges, so the mask's 200 x 100 size at (100, 100) reads as 100,
        // 100, 300, 200.
        Assert.Equal(ClipRect.From(100f, 100f, 300f, 200f), clipped.Clip);
        Assert.False(_list.Batches[1].Clip.Enabled);
        Assert.Equal(Color.Green, ColorOf(_list, _list.Batches[1]));
    }

    [Fact]
    public void A_mask_can_hide_its_own_graphic()
    {
        var canvas = MakeCanvas();
        var o = Child(canvas.Transform, "mask", 0f, 0f, 100f, 100f, typeof(Image), typeof(Mask));
        Add<Image>(o.Transform, "child", 0f, 0f, 10f, 10f);
        Build();
        // Two quads of six indices: the mask's own image and the child. Hiding the mask's graphic
        // must leave the child's six.
        Assert.Equal(12, _list.IndexCount);
        o.GetComponent<Mask>()!.showMaskGraphic = false;
        Build();
        Assert.Equal(6, _list.IndexCount);
    }

    [CjkFontFact]
    public void Building_an_unchanged_picture_again_allocates_nothing()
    {
        var canvas = MakeCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        var mask = Child(canvas.Transform, "mask", 0f, 0f, 500f, 800f, typeof(RectMask2D), typeof(VerticalLayoutGroup));
        for (var i = 0; i < 20; i++)
        {
            var row = Add<Image>(mask.Transform, $"row{i}", 0f, 0f, 400f, 40f);
            // Rows mix a layout group, a mesh effect and text, so the measurement covers these
            // paths as well as plain quads.
            row.SceneObject.AddComponent<Shadow>();
            var label = Add<Text>(row.Transform, "label", 0f, 0f, 400f, 40f);
            label.font = TestFonts.MicroHei;
            label.fontSize = 24;
            label.text = $"第{i}行 row";
        }
        // Two builds come first so that meshes, text layouts and list buffers exist before
        // measuring. Without them their first allocation would be counted.
        Build();
        Build();
        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Build();
        Build();
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Guards against a pass on an empty picture. The untextured rows and the labels drawn from
        // a font atlas cannot share a batch.
        Assert.True(_list.Batches.Count >= 2);
    }

    [Fact]
    public void A_mesh_is_rebuilt_only_when_something_it_uses_changed()
    {
        var canvas = MakeCanvas();
        var g = Add<CountingGraphic>(canvas.Transform, "g", 0f, 0f, 50f, 50f);
        Build();
        Build();
        // The second build found nothing changed and reused the mesh. Below, each change is
        // followed by its own build, so the count shows what that change alone cost.
        Assert.Equal(1, g.builds);
        g.color = Color.Red;
        Build();
        Assert.Equal(2, g.builds);
        // A new size changes the mesh's own coordinates, unlike a move.
        g.rectTransform.SizeDelta = new Vector2(60f, 50f);
        Build();
        Assert.Equal(3, g.builds);
        g.rectTransform.AnchoredPosition = new Vector2(5f, 5f); // moving only remaps
        Build();
        Assert.Equal(3, g.builds);
        var shadow = g.SceneObject.AddComponent<Shadow>();
        Build();
        Assert.Equal(4, g.builds);
        // Changing an effect's setting must dirty the graphic it sits on, because the effect's
        // output is part of that mesh.
        shadow.effectDistance = new Vector2(3f, -3f);
        Build();
        Assert.Equal(5, g.builds);
        g.SetVerticesDirty();
        Build();
        Assert.Equal(6, g.builds);
    }

    [Fact]
    public void The_tint_multiplies_the_drawn_colours_without_a_rebuild()
    {
        var canvas = MakeCanvas();
        var g = Add<CountingGraphic>(canvas.Transform, "g", 0f, 0f, 50f, 50f);
        g.color = new Color(1f, 0.5f, 1f);
        // A duration of zero applies the tint at once. The product per channel is (1 * 0.5, 0.5 *
        // 1, 1 * 1, 1 * 0.5).
        g.CrossFadeColor(new Color(0.5f, 1f, 1f, 0.5f), 0f, true);
        Build();
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), _list.Vertices[0].color);
        Assert.Equal(1, g.builds);
        g.CrossFadeAlpha(0f, 0f, true);
        Build();
        // A graphic tinted to zero alpha is left out of the list rather than drawn invisibly.
        Assert.Equal(0, _list.IndexCount);
    }

    /// <summary>
    /// Borders of 10 on a 30-pixel texture cut it into equal thirds, hence the texture coordinates
    /// 1/3 and 2/3 expected from the sliced mesh.
    /// </summary>
    private static Sprite BorderedSprite()
    {
        var texture = new Texture2D(30, 30);
        return new Sprite(texture, new Rect(0f, 0f, 30f, 30f), new Vector2(0.5f, 0.5f), 100f, new Vector4(10f, 10f, 10f, 10f));
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_can_leave_out_the_centre()
    {
        var canvas = MakeCanvas();
        var image = Add<Image>(canvas.Transform, "panel", 0f, 0f, 100f, 60f);
        image.sprite = BorderedSprite();
        image.type = ImageType.Sliced;
        var mesh = image.GetMesh();
        // Nine patches with four vertices each. The borders stay 10 wide, so the 100 x 60 panel is
        // cut at 10 and 90 across and at 10 and 50 upwards.
        Assert.Equal(36, mesh.VertexCount);
        Assert.Equal([0f, 10f, 90f, 100f], mesh.Vertices.Select(v => v.position.X).Distinct().Order());
        Assert.Equal([0f, 10f, 50f, 60f], mesh.Vertices.Select(v => v.position.Y).Distinct().Order());
        Assert.Equal([0f, 1f / 3f, 2f / 3f, 1f], mesh.Vertices.Select(v => v.uv.X).Distinct().Order());

        image.fillCenter = false;
        // Eight patches remain once the centre is left out.
        Assert.Equal(32, image.GetMesh().VertexCount);

        // Too narrow for both borders: they shrink in proportion.
        image.rectTransform.SizeDelta = new Vector2(15f, 60f);
        // The borders need 20 but have 15, so each shrinks to 10 * 15 / 20 = 7.5. The middle
        // column then has no width, which leaves three distinct positions.
        Assert.Equal([0f, 7.5f, 15f], image.GetMesh().Vertices.Select(v => v.position.X).Distinct().Order());
        Build();
        Assert.Same(image.sprite.Texture, _list.Batches[0].Texture);
    }

    [Fact]
    public void A_filled_image_covers_its_fill_amount()
    {
        var canvas = MakeCanvas();
        var image = Add<Image>(canvas.Transform, "bar", 0f, 0f, 200f, 100f);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = 0.25f;
        var mesh = image.GetMesh();
        Assert.Equal(50f, mesh.Vertices.Max(v => v.position.X), 3);
        // The texture is cut along with the shape, so a quarter of the bar shows a quarter of the
        // picture instead of a squeezed whole.
        Assert.Equal(0.25f, mesh.Vertices.Max(v => v.uv.X), 3);
        // Origin 1 fills from the right: the last 50 of 200 units, starting at 150.
        image.fillOrigin = 1;
        Assert.Equal(150f, image.GetMesh().Vertices.Min(v => v.position.X), 3);

        // A quarter turn clockwise from the top covers the upper-right quarter.
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = 2;
        image.fillClockwise = true;
        mesh = image.GetMesh();
        // The centre is (100, 50). The small tolerance allows for rounding in the angle
        // calculations.
        Assert.All(mesh.Vertices, v => Assert.True(v.position.X >= 100f - 1e-3f && v.position.Y >= 50f - 1e-3f, $"{v.position}"));
        Assert.Equal(200f, mesh.Vertices.Max(v => v.position.X), 3);
        Assert.Equal(100f, mesh.Vertices.Max(v => v.position.Y), 3);
        image.fillAmount = 0f;
        // An empty fill gives a mesh without indices, so nothing is drawn.
        Assert.Equal(0, image.GetMesh().IndexCount);
    }

    [Fact]
    public void A_shadow_draws_an_offset_copy_underneath_and_an_outline_four()
    {
        var canvas = MakeCanvas();
        var image = Add<Image>(canvas.Transform, "img", 10f, 10f, 20f, 20f);
        var shadow = image.SceneObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(2f, -2f);
        var mesh = image.GetMesh();
        // Four vertices for the copy and four for the image itself.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(12, mesh.IndexCount);
        // The first triangle drawn is the shadow's, moved and coloured.
        var first = mesh.Vertices[mesh.Indices[0]];
        Assert.Equal(shadow.effectColor, first.color);
        // Indices 0 and 6 begin the first and second quads at the same corner, so their difference
        // is exactly the shadow's offset.
        Assert.Equal(new Vector3(2f, -2f, 0f), first.position - mesh.Vertices[mesh.Indices[6]].position);

        shadow.Enabled = false;
        Assert.Equal(4, image.GetMesh().VertexCount);
        image.SceneObject.AddComponent<Outline>();
        // Four copies and the original make 5 * 4 = 20; the disabled shadow still adds nothing.
        Assert.Equal(20, image.GetMesh().VertexCount);
    }

    [CjkFontFact]
    public void Text_owns_four_vertices_per_character_and_draws_from_its_font_atlas()
    {
        var canvas = MakeCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.scaleFactor = 2f;
        var text = Add<Text>(canvas.Transform, "label", 10f, 10f, 300f, 100f);
        text.font = TestFonts.MicroHei;
        text.fontSize = 32;
        text.text = "中文 AB";
        Build();
        // Glyphs are laid out at the font size times the canvas scale, 32 * 2, so that they stay
        // sharp in screen pixels.
        Assert.Equal(64, text.layout.PixelSize);
        // The space has its four vertices too, which keeps the index of a character and that of
        // its quad in step.
        Assert.Equal(4 * text.text.Length, text.characterVertices.Count);
        Span<Vector3> quad = stackalloc Vector3[4];
        text.GetCharacterQuad(0, quad);
        Assert.True(quad[0].X < quad[1].X && quad[0].Y > quad[3].Y, "upper-left, upper-right, lower-right, lower-left");
        var batch = Assert.Single(_list.Batches);
        Assert.Same(TestFonts.MicroHei.Atlas.Texture, batch.Texture);
        Assert.Equal(6 * 4, batch.IndexCount); // the space draws nothing
        // The glyph boxes land on whole screen pixels.
        foreach (var v in _list.Vertices)
            Assert.Equal(MathF.Round(v.position.X), v.position.X, 3);

        text.text = "中文";
        // The count follows the new text without a Build in between: two characters, eight
        // vertices.
        Assert.Equal(8, text.characterVertices.Count);
    }
}

/// <summary>A plain quad that counts its mesh builds.</summary>
public sealed class CountingGraphic : Graphic
{
    /// <summary>
    /// Read by tests after each Build; a rise means the graphic was asked for its mesh again.
    /// </summary>
    public int builds;

    /// <summary>
    /// The quad is in the graphic's local space, so moving it leaves the mesh valid, while size and
    /// colour are baked in and need a rebuild.
    /// </summary>
    protected override void OnPopulateMesh(UIMesh mesh)
    {
        builds++;
        var r = rectTransform.Rect;
        mesh.AddRect(r.X, r.Y, r.XMax, r.YMax, color, 0f, 0f, 1f, 1f);
    }
}
