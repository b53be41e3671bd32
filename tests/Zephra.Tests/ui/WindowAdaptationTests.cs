/*
 * Opens windows on screens of different sizes and checks how the canvas scaler, the background and
 * the notch panels are adapted. OpenOn sets the screen size first, then registers a Home template
 * with the wanted match types and opens it, so the adaptation runs against that size. The tests
 * then read the result from the window's own transforms. A screen's aspect here is its width
 * divided by its height.
 */
using System.Numerics;
using Vessa;
using Vessa.UI;

namespace ZephraEngine.Tests.UI;

public sealed class WindowAdaptationTests : WindowTest
{
    private Window OpenOn(int width, int height, Window.WindowMatchType match = Window.WindowMatchType.None,
        Window.WindowBGMatchType background = Window.WindowBGMatchType.None, string backgroundPath = "BackGround")
    {
        Screen.SetSize(width, height);
        Templates.Add("Home", () =>
        {
            var root = WindowTemplates.CanvasObject("Home(Clone)");
            // The template carries its own LuaWindow so that the match types are already set when
            // the manager opens it.
            var win = root.AddComponent<LuaWindow>();
            win.windowMatchType = match;
            win.windowBgMatchType = background;
            WindowTemplates.Panel(root, "NormalPanel/ReplacedPanel");
            WindowTemplates.Panel(root, "SpecialPanel");
            WindowTemplates.Panel(root, backgroundPath);
            return root;
        });
        return OpenNow("Home");
    }

    /// <summary>
    /// The canvas matches width (0) up to an aspect of 0.5625 and height (1) above it. The
    /// background grows by the ratio between the two aspects: 1536 × 2048 is 0.75, giving 0.75 ÷
    /// 0.5625 = 1.33, and 1000 × 2000 is 0.5, giving 0.5625 ÷ 0.5 = 1.125. The 720 × 1600 row is
    /// measured against 0.46182266 instead, which is 1125 ÷ 2436, the aspect of the first row.
    /// </summary>
    public static TheoryData<int, int, bool, bool, float, float> Screens => new()
    {
        // width, height, notched as X/XS, notched as XR/XS Max, match factor, background scale
        { 1125, 2436, true, false, 0f, 1f },
        { 2436, 1125, false, false, 1f, (2436f / 1125f) / 0.5625f },
        { 828, 1792, false, true, 0f, 0.5625f / (828f / 1792f) },
        { 1242, 2688, false, true, 0f, 0.5625f / (1242f / 2688f) },
        { 720, 1600, false, false, 0f, 0.46182266f / 0.45f },
        { 1080, 1920, false, false, 0f, 1f },
        { 1000, 2000, false, false, 0f, 0.5625f / 0.5f },
        { 1536, 2048, false, false, 1f, 0.75f / 0.5625f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Screens_are_told_apart_and_the_canvas_and_background_follow_the_aspect(
        int width, int height, bool x, bool xr, float match, float backgroundScale)
    {
        var win = OpenOn(width, height);

        Assert.Equal(x, Manager.isIphoneX_XS);
        Assert.Equal(xr, Manager.isIphoneXR_XSMax);
        Assert.Equal(x || xr, Manager.isFullScreen);
        Assert.Equal(ScreenMatchMode.MatchWidthOrHeight, win.CanvasScaler!.screenMatchMode);
        Assert.Equal(match, win.CanvasScaler.matchWidthOrHeight);
        var scale = win.Transform.Find("BackGround")!.LocalScale;
        Assert.Equal(backgroundScale, scale.X, 5);
        Assert.Equal(scale.X, scale.Y);
        Assert.Equal(1f, scale.Z);
    }

    [Fact]
    public void The_tallest_screen_leaves_a_None_background_at_exactly_its_drawn_size()
    {
        var win = OpenOn(1125, 2436);

        // The theory above compares to five decimals. This comparison is exact, so a scale of
        // 1.0000001 would fail here.
        Assert.Equal(Vector3.One, win.Transform.Find("BackGround")!.LocalScale);
    }

    [Fact]
    public void A_notched_screen_lowers_the_normal_panel_and_swaps_in_the_special_panel()
    {
        var win = OpenOn(1125, 2436);

        var normal = (RectTransform)win.Transform.Find("NormalPanel")!;
        // The panel is stretched with no offsets, so -100 on Y moves its top edge down by 100
        // units and leaves the other edges alone.
        Assert.Equal(new Vector2(0f, -100f), normal.OffsetMax);
        Assert.True(win.Transform.Find("SpecialPanel")!.SceneObject.ActiveSelf);
        Assert.False(win.Transform.Find("NormalPanel/ReplacedPanel")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_plain_screen_keeps_the_normal_panel_and_hides_the_special_one()
    {
        var win = OpenOn(2436, 1125);

        var normal = (RectTransform)win.Transform.Find("NormalPanel")!;
        Assert.Equal(Vector2.Zero, normal.OffsetMax);
        Assert.False(win.Transform.Find("SpecialPanel")!.SceneObject.ActiveSelf);
        Assert.True(win.Transform.Find("NormalPanel/ReplacedPanel")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each screen would get the opposite factor by its aspect: 1125 × 2436 would give 0 and 1536 ×
    /// 2048 would give 1. The result can therefore come from the named match alone.
    /// </summary>
    [Theory]
    [InlineData(Window.WindowMatchType.MacthHeight, 1125, 2436, 1f)]
    [InlineData(Window.WindowMatchType.MacthWidth, 1536, 2048, 0f)]
    public void A_window_that_names_its_match_gets_it_on_any_screen(Window.WindowMatchType type, int width, int height, float match)
    {
        var win = OpenOn(width, height, type);

        Assert.Equal(match, win.CanvasScaler!.matchWidthOrHeight);
    }

    [Fact]
    public void A_height_matched_background_on_a_tall_screen_scales_with_the_window_height()
    {
        var win = OpenOn(1125, 2436, background: Window.WindowBGMatchType.MacthHeight);

        // Matching the width of 1080 units, the window is 2436 ÷ (1125 ÷ 1080) units tall.
        var expected = 2436f / (1125f / 1080f) / 2339f;
        Assert.Equal(expected, win.Transform.Find("BackGround")!.LocalScale.X, 4);
    }

    [Fact]
    public void A_height_matched_background_on_a_wide_screen_is_scaled_to_the_nine_by_sixteen_share_and_found_in_the_scroll_view()
    {
        var win = OpenOn(1536, 2048, background: Window.WindowBGMatchType.MacthHeight, backgroundPath: "BGScrollView/Viewport/BackGround");

        var scale = win.Transform.Find("BGScrollView/Viewport/BackGround")!.LocalScale;
        // 0.8208636 is 1920 ÷ 2339: the reference height over the same divisor as in the
        // tall-screen case.
        Assert.Equal(new Vector3(0.8208636f, 0.8208636f, 1f), scale);
    }

    [Fact]
    public void A_width_matched_background_is_left_alone()
    {
        var win = OpenOn(1536, 2048, background: Window.WindowBGMatchType.MacthWidth);

        // Without a named match this screen would scale the background by 0.75 ÷ 0.5625, so a
        // scale of one shows that the step was skipped.
        Assert.Equal(Vector3.One, win.Transform.Find("BackGround")!.LocalScale);
    }

    [Fact]
    public void A_window_without_panels_scaler_or_background_still_opens()
    {
        Templates.Add("Bare", () =>
        {
            var root = new SceneObject("Bare", typeof(RectTransform), typeof(Canvas));
            // Asking for a height match sends the window through the background step although
            // there is no background to find and no scaler to read.
            root.AddComponent<LuaWindow>().windowBgMatchType = Window.WindowBGMatchType.MacthHeight;
            return root;
        });
        Screen.SetSize(1125, 2436);

        var win = OpenNow("Bare");

        Assert.True(Manager.IsOpen("Bare"));
        Assert.Null(win.CanvasScaler);
    }
}
