/*
 * Checks where rectangles end up on screen once anchors, pivots, parents, canvas scale and camera
 * have been applied. A test sets the screen size, makes a canvas, usually with a scaler, and
 * compares the resulting pixel rectangle or scale factor with one worked out by hand. Canvas units
 * are screen pixels divided by the scale factor, so expected values convert between the two. A
 * scaler's settings reach the canvas through a canvas update or an engine step, whereas its scale
 * computation can also be called directly.
 */
using System.Numerics;
using Vessa;
using Vessa.UI;

namespace Vessa.Tests.UI;

public sealed class CanvasLayoutTests : UITest
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta; the expected rectangle in canvas units
    // for a canvas of W x H, as (x min, y min, x max, y max).
    public static TheoryData<string, int, int, float> Screens => new()
    {
        { "stretched with margins", 540, 960, 1f },
        { "stretched with margins", 1280, 720, 2f },
        { "centred", 540, 960, 1f },
        { "centred", 1280, 720, 2f },
        { "top-right corner", 540, 960, 1f },
        { "top-right corner", 1125, 2436, 1.5f },
        { "upper half, pinned to the top", 540, 960, 1f },
        { "upper half, pinned to the top", 1280, 720, 2f },
    };

    /// <summary>
    /// Keyed by the names in Screens. An edge span is the anchor span plus the size delta, and the
    /// pivot sits at its share of the anchor span plus the position. For the stretched case at
    /// width 540, the span is 540 - 40 = 500 centred on 270 - 10 = 260, so x runs from 10 to 510,
    /// which is w - 30.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 AMin, Vector2 AMax, Vector2 Pivot, Vector2 Pos, Vector2 Delta, Func<float, float, Vector4> Expected)> s_cases = new()
    {
        ["stretched with margins"] = (Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-10f, -10f), new(-40f, -60f), (w, h) => new(10f, 20f, w - 30f, h - 40f)),
        ["centred"] = (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f), (w, h) => new(w / 2 - 50f, h / 2 - 25f, w / 2 + 50f, h / 2 + 25f)),
        ["top-right corner"] = (Vector2.One, Vector2.One, Vector2.One, new(-8f, -4f), new(80f, 40f), (w, h) => new(w - 88f, h - 44f, w - 8f, h - 4f)),
        ["upper half, pinned to the top"] = (new(0.25f, 0.5f), new(0.75f, 1f), new(0.5f, 1f), new(5f, -10f), new(-20f, 40f), (w, h) => new(0.25f * w + 15f, 0.5f * h - 50f, 0.75f * w - 5f, h - 10f)),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_and_pivots_place_a_rectangle_on_any_screen(string name, int width, int height, float scale)
    {
        Screen.SetSize(width, height);
        var canvas = MakeCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.scaleFactor = scale;
        var c = s_cases[name];
        var o = new SceneObject("r", typeof(RectTransform), typeof(Image));
        // False keeps the local values instead of preserving the world placement, so the canvas
        // scale applies to the new rectangle.
        o.Transform.SetParent(canvas.Transform, false);
        var rt = o.RectTransform!;
        rt.AnchorMin = c.AMin;
        rt.AnchorMax = c.AMax;
        rt.Pivot = c.Pivot;
        rt.AnchoredPosition = c.Pos;
        rt.SizeDelta = c.Delta;

        // The case is worked out in canvas units and scaled back to pixels. At 1125 x 2436 with
        // scale 1.5 the canvas is 750 x 1624, and the top-right case spans x 662 to 742, or 993 to
        // 1113 pixels.
        var e = c.Expected(width / scale, height / scale) * scale;
        AssertRect(Rect.FromMinMax(new Vector2(e.X, e.Y), new Vector2(e.Z, e.W)), ScreenRect(rt));

        // The draw list puts the image's quad in the same place.
        var list = new UIDrawList();
        UIRenderer.BuildDrawList(list);
        // The image is the only graphic, so the extremes over the whole list are the edges of its
        // quad.
        var xs = list.Vertices.ToArray().Select(v => v.position.X).ToArray();
        var ys = list.Vertices.ToArray().Select(v => v.position.Y).ToArray();
        Assert.Equal(e.X, xs.Min(), 3);
        Assert.Equal(e.Z, xs.Max(), 3);
        Assert.Equal(e.Y, ys.Min(), 3);
        Assert.Equal(e.W, ys.Max(), 3);
    }

    [Fact]
    public void A_child_follows_its_parents_pivot_rotation_and_scale()
    {
        var canvas = MakeCanvas();
        var parent = Child(canvas.Transform, "parent", 100f, 100f, 200f, 100f);
        // Scale and rotation act about the parent's pivot and carry over to the child.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var child = Child(parent.Transform, "child", 10f, 0f, 20f, 10f);

        // Parent pivot (its lower-left) sits at (100, 100); the child's lower-left is 10 units along the
        // parent's x, which after a quarter turn and doubling points up 20 pixels.
        var r = ScreenRect(child.RectTransform!);
        // In the parent's space the child covers x 10 to 30 and y 0 to 10. Doubled and turned, a
        // point (x, y) becomes (-2y, 2x), giving x -20 to 0 and y 20 to 60 from the pivot.
        AssertRect(Rect.FromMinMax(new Vector2(100f - 20f, 120f), new Vector2(100f, 160f)), r);
    }

    // Reference 1080 x 1920; s = exp((1 - m) ln(sw / 1080) + m ln(sh / 1920)).
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1125, 2436, 0f, 1.0416667f)]
    [InlineData(1125, 2436, 0.5f, 1.1496f)]
    [InlineData(1125, 2436, 1f, 1.26875f)]
    [InlineData(2436, 1125, 0f, 2.2555556f)]
    [InlineData(2436, 1125, 0.5f, 1.1496f)]
    [InlineData(2436, 1125, 1f, 0.5859375f)]
    public void The_scaler_matches_width_or_height_by_the_geometric_mean(int width, int height, float match, float expected)
    {
        Screen.SetSize(width, height);
        var canvas = MakeCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        // At 0 only the width ratio counts and at 1 only the height ratio. At 0.5 the factor is
        // the square root of their product: 1.0417 * 1.26875 gives 1.1496. Swapping the screen's
        // sides keeps that product, so both orientations share the result.
        scaler.matchWidthOrHeight = match;

        // Applies the scaler at once, without running a frame.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(expected, canvas.scaleFactor, 3);
        Assert.Equal(width / canvas.scaleFactor, canvas.rectTransform.Size.X, 2);
        Assert.Equal(height / canvas.scaleFactor, canvas.rectTransform.Size.Y, 2);
        // The canvas always covers the screen exactly.
        AssertRect(new Rect(0f, 0f, width, height), ScreenRect(canvas.rectTransform), 2);
    }

    [Fact]
    public void Expand_keeps_the_reference_on_screen_and_shrink_fills_it()
    {
        Screen.SetSize(2436, 1125);
        var scaler = MakeCanvas().SceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.screenMatchMode = ScreenMatchMode.Expand;
        // Expand takes the smaller ratio, 0.586, so the canvas is at least as large as the
        // reference both ways: about 4157 x 1920 units.
        Assert.Equal(1125f / 1920f, scaler.ComputeScaleFactor(2436, 1125), 5);
        scaler.screenMatchMode = ScreenMatchMode.Shrink;
        // Shrink takes the larger ratio, 2.256, so the canvas is no larger than the reference:
        // 1080 x about 499 units.
        Assert.Equal(2436f / 1080f, scaler.ComputeScaleFactor(2436, 1125), 5);
    }

    [Fact]
    public void The_canvas_follows_a_screen_resize()
    {
        var canvas = MakeCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        Host.Step();
        // The screen begins at half the reference in both directions, so the width and height
        // ratios agree and the match setting has no effect.
        Assert.Equal(0.5f, canvas.scaleFactor, 4);
        Screen.SetSize(1080, 1920);
        // The new size is read from the canvas after another frame has run.
        Host.Step();
        Assert.Equal(1f, canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(1080f, 1920f), canvas.rectTransform.Size);
    }

    [Fact]
    public void A_camera_canvas_fills_the_screen_in_front_of_its_camera()
    {
        var cam = new SceneObject("cam", typeof(Camera)).GetComponent<Camera>()!;
        // This is half the view height, so the camera sees 10 world units from bottom to top.
        cam.orthographicSize = 5f;
        cam.Transform.Position = new Vector3(3f, 4f, -10f);
        var canvas = MakeCanvas();
        canvas.renderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        // The canvas is centred on the camera and pushed along its view: z is -10 + 100 = 90.
        canvas.planeDistance = 100f;
        var image = Add<Image>(canvas.Transform, "img", 10f, 20f, 100f, 50f);

        // One canvas unit is one pixel here, so the image's screen rectangle equals the numbers it
        // was made with, wherever the camera stands.
        AssertRect(new Rect(10f, 20f, 100f, 50f), ScreenRect(image.rectTransform));
        Assert.Equal(new Vector3(3f, 4f, 90f), canvas.Transform.Position);
        // 10 world units of view height over 960 pixels.
        Assert.Equal(10f / 960f, canvas.Transform.LossyScale.Y, 6);
        Assert.Same(cam, canvas.EventCamera);
    }
}
