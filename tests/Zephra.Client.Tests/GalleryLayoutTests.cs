/*
 * Builds the gallery at several screen sizes and checks, in screen pixels, that its parts stay
 * where they belong, also after the screen changes shape while running. GalleryHarness supplies
 * the scene and the rectangles, and its disposal resets the shared engine.
 */
using System.Numerics;
using Vessa;

namespace Zephra.Client.Tests;

/// <summary>The gallery on screens of both shapes: the canvas keeps the width of tall screens and the height of wide ones.</summary>
[Collection(GalleryCollection.Name)]
public sealed class GalleryLayoutTests
{
    /// <summary>
    /// Tall, wide and square screens, so both ways of scaling the canvas are met.
    /// </summary>
    public static TheoryData<int, int> Screens => new()
    {
        { 540, 960 },
        { 960, 540 },
        { 1125, 2436 },
        { 1920, 1080 },
        { 800, 800 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_widget_lies_inside_the_panel_and_the_panel_on_the_screen_above_the_ground(int width, int height)
    {
        using var gallery = new GalleryHarness(width, height);
        var screen = new Rect(0f, 0f, width, height);
        var panel = gallery.ScreenRect("Panel");

        Assert.True(Inside(panel, screen), $"the panel {panel} leaves the {width}x{height} screen");
        foreach (var widget in gallery.Part("Panel").Transform.Children)
        {
            var r = GalleryHarness.ScreenRect(widget.SceneObject.RectTransform!);
            Assert.True(Inside(r, panel), $"{widget.SceneObject.Name} at {r} leaves the panel {panel} on a {width}x{height} screen");
        }

        var camera = gallery.Scene.RootObjects.Single(o => o.Name == "Main Camera").GetComponent<Camera>()!;
        var ground = gallery.Scene.RootObjects.Single(o => o.Name == "Ground").GetComponent<SpriteRenderer>()!;
        // The ground's position is taken as its centre, so its top is half its height above, in
        // world units. A sprite 200 pixels high at 100 pixels per unit would add 1 unit.
        var groundTop = camera.WorldToScreenPoint(GalleryScene.GroundPosition + new Vector3(0f, ground.sprite!.Rect.Height / ground.sprite.PixelsPerUnit / 2f, 0f)).Y;
        Assert.True(panel.Y >= groundTop, $"the ground's top at {groundTop} reaches into the panel {panel} on a {width}x{height} screen");
    }

    [Fact]
    public void A_screen_that_turns_wide_turns_the_canvas_to_keep_the_height()
    {
        using var gallery = new GalleryHarness();
        var scaler = gallery.Scene.RootObjects.Single(o => o.Name == "UIRoot").GetComponent<Vessa.UI.CanvasScaler>()!;
        // 0 matches the canvas to the screen's width, 1 to its height.
        Assert.Equal(0f, scaler.matchWidthOrHeight);

        Screen.SetSize(960, 540);
        // The scaler is checked only after a frame has run with the new size.
        gallery.Host.Step();

        Assert.Equal(1f, scaler.matchWidthOrHeight);
        Assert.InRange(gallery.ScreenRect("Panel/Slider").Y, 1f, 540f);
    }

    private static bool Inside(Rect inner, Rect outer)
    {
        // A hundredth of a pixel absorbs float rounding: an edge at 540.005 still counts as inside
        // 540, one at 540.02 doesn't.
        const float slack = 0.01f;
        return inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;
    }
}
