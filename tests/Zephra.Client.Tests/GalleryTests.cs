/*
 * Drives the gallery through simulated mouse input and reads the result from its widgets, its
 * controller's status line and the draw list. Each test works on the harness in _g: it finds a
 * part by its path, takes that part's rectangle on the screen, clicks or drags there and steps the
 * host where something needs frames to settle. Rectangles are snapshots, so they must be taken
 * again after anything has moved. The collection attribute keeps these tests from running in
 * parallel with others of the same collection.
 */
using System.Numerics;
using Vessa;
using Vessa.UI;

namespace Zephra.Client.Tests;

using Text = Vessa.UI.Text;

/// <summary>The gallery on the headless host, worked with the mouse as a person would.</summary>
[Collection(GalleryCollection.Name)]
public sealed class GalleryTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts with a fresh gallery and no
    /// earlier clicks.
    /// </summary>
    private readonly GalleryHarness _g = new();

    public void Dispose() => _g.Dispose();

    [Fact]
    public void The_window_shows_every_kind_of_widget_with_its_pictures_in_place()
    {
        Assert.Equal("欢迎来到Zephra", _g.Part<Text>("Panel/Title").text);
        Assert.Equal("Hello, gallery", _g.Part<Text>("Panel/Subtitle").text);

        var panel = _g.Part<Image>("Panel");
        Assert.Equal(ImageType.Sliced, panel.type);
        // Slicing needs a border: with zero on all sides the whole picture would simply be
        // stretched.
        Assert.NotEqual(Vector4.Zero, panel.sprite!.Border);

        Assert.NotNull(_g.Part<Button>("Panel/OkButton"));
        Assert.NotNull(_g.Part<Button>("Panel/CancelButton"));
        Assert.NotNull(_g.Part<Toggle>("Panel/Toggle").graphic);
        var slider = _g.Part<Slider>("Panel/Slider");
        Assert.NotNull(slider.fillRect);
        Assert.NotNull(slider.handleRect);

        var scroll = _g.Part<ScrollRect>("Panel/ScrollList");
        Assert.NotNull(scroll.viewport!.SceneObject.GetComponent<Mask>());
        Assert.NotNull(scroll.content!.SceneObject.GetComponent<VerticalLayoutGroup>());

        Assert.NotNull(_g.Part<Image>("Panel/Pictures/Star").sprite);
        Assert.NotNull(_g.Part<RawImage>("Panel/Pictures/Pattern").texture);
        Assert.Equal(ImageType.Filled, _g.Part<Image>("Panel/Pictures/Dial").type);

        // The warped quad: a picture whose mesh the corner warp replaces with its grid.
        var warped = _g.Part("Panel/WarpedQuadFrame/WarpedQuad");
        Assert.NotNull(warped.GetComponent<RawImage>()!.texture);
        Assert.NotNull(warped.GetComponent<ZephraEngine.UIConversion>());

        // Every image that names a picture got it from the gallery's art.
        var unbound = _g.Window.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.sprite is null && i.Name != "Toggle" && i.Name != "Viewport");
        Assert.Empty(unbound.Select(i => i.Name));
    }

    [Fact]
    public void The_buttons_count_their_clicks_in_the_status_line()
    {
        _g.Click("Panel/OkButton");
        _g.Click("Panel/OkButton");
        Assert.Equal("确定 OK ×2", _g.Controller.Status);

        // Cancel starts at 1 after two clicks on OK, which shows that each button keeps its own
        // count.
        _g.Click("Panel/CancelButton");
        Assert.Equal("取消 Cancel ×1", _g.Controller.Status);
    }

    [Fact]
    public void The_toggle_flips_from_its_box_and_from_its_label()
    {
        var toggle = _g.Part<Toggle>("Panel/Toggle");
        Assert.True(toggle.isOn);

        _g.Click("Panel/Toggle/Box");
        Assert.False(toggle.isOn);
        Assert.Equal(GalleryController.SoundLabel(false), _g.Part<Text>("Panel/Toggle/Label").text);
        // isOn changes with the click, but the check mark needs some frames to fade, so its alpha
        // is read only after 20 steps.
        _g.Host.Step(20);
        Assert.Equal(0f, _g.Part<Image>("Panel/Toggle/Box/Check").tintColor.A);

        _g.Click("Panel/Toggle/Label");
        Assert.True(toggle.isOn);
        Assert.Equal(GalleryController.SoundLabel(true), _g.Part<Text>("Panel/Toggle/Label").text);
    }

    [Fact]
    public void The_slider_follows_the_pointer_and_shows_its_value_in_the_label_and_the_dial()
    {
        var slider = _g.Part<Slider>("Panel/Slider");
        var area = _g.ScreenRect("Panel/Slider/HandleArea");

        // A quarter of the way along the handle's area stands for 0.25: in an area 200 wide that
        // starts at x = 100, the click goes to x = 150.
        _g.ClickAt(new Vector2(area.X + area.Width * 0.25f, area.Center.Y));
        Assert.Equal(0.25f, slider.value, 2);
        Assert.Equal("数值 0.25", _g.Part<Text>("Panel/SliderValue").text);

        // Measured after the click, which has moved the handle; the drag has to start on it.
        var handle = _g.ScreenRect("Panel/Slider/HandleArea/Handle").Center;
        // Ends 60 beyond the area's right end, so the exact 1 below also shows that the value is
        // clamped.
        _g.Drag(handle, new Vector2(area.XMax + 60f, handle.Y));
        Assert.Equal(1f, slider.value);
        Assert.Equal("数值 1.00", _g.Part<Text>("Panel/SliderValue").text);
        Assert.Equal(1f, _g.Part<Image>("Panel/Pictures/Dial").fillAmount);
        // The handle went with it, to the right end of its area.
        Assert.Equal(area.XMax, _g.ScreenRect("Panel/Slider/HandleArea/Handle").Center.X, 1);
    }

    [Fact]
    public void The_list_has_its_rows_and_only_what_shows_through_the_viewport_can_be_clicked()
    {
        var content = _g.Part("Panel/ScrollList/Viewport/Content");
        // Inactive children are left out. The comparison below covers the order of the rows as
        // well as their names.
        var rows = content.Transform.Children.Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.Name).ToList();
        Assert.Equal(Enumerable.Range(1, GalleryController.ItemCount).Select(n => "Item" + n), rows);

        var viewport = _g.ScreenRect("Panel/ScrollList/Viewport");
        var first = _g.ScreenRect("Panel/ScrollList/Viewport/Content/Item1");
        // The small allowance at the top is for rounding, since the first row may touch the
        // viewport's edge.
        Assert.True(first.YMax <= viewport.YMax + 0.01f && first.Y >= viewport.Y, $"row 1 at {first} is not inside the viewport {viewport}");
        // Sets the status to row 1's label, so that the second click can be seen to have changed
        // nothing.
        _g.ClickAt(first.Center);
        Assert.Equal(GalleryController.ItemLabel(1), _g.Controller.Status);

        // Row 10 lies below the viewport: a click where it would be falls outside the mask and reaches nothing of the list.
        var hidden = _g.ScreenRect("Panel/ScrollList/Viewport/Content/Item10");
        Assert.True(hidden.YMax < viewport.Y, $"row 10 at {hidden} should start below the viewport {viewport}");
        // The smaller value keeps the click at least 4 below the viewport's edge: with the edge at
        // 300, a centre at 298 becomes 296, while one at 250 stays.
        _g.ClickAt(new Vector2(hidden.Center.X, MathF.Min(hidden.Center.Y, viewport.Y - 4f)));
        Assert.Equal(GalleryController.ItemLabel(1), _g.Controller.Status);
    }

    [Fact]
    public void A_drag_scrolls_the_list_and_a_row_that_came_into_view_can_be_clicked()
    {
        var scroll = _g.Part<ScrollRect>("Panel/ScrollList");
        var viewport = _g.ScreenRect("Panel/ScrollList/Viewport");
        // 1 is the top of the list and 0 its end, so scrolling down lowers the value.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // Dragging up moves the rows up; a drag that started on a row is a scroll, not a click.
        var before = _g.Controller.Status;
        // Starts 20 above the viewport's lower edge: inside the mask, and with room above for the
        // upward drag.
        var from = new Vector2(viewport.Center.X, viewport.Y + 20f);
        _g.Drag(from, from + new Vector2(0f, 200f));
        Assert.Equal(before, _g.Controller.Status);
        // Lets the list come to rest, so that the rectangles measured next still hold when the
        // click arrives.
        _g.Host.Step(180);
        Assert.True(scroll.verticalNormalizedPosition < 0.9f, $"the list is at {scroll.verticalNormalizedPosition}");

        // Takes the lowest-numbered row after the fifth that lies wholly inside the viewport;
        // First throws if there is none.
        var shown = Enumerable.Range(1, GalleryController.ItemCount)
            .Select(n => (n, Rect: _g.ScreenRect($"Panel/ScrollList/Viewport/Content/Item{n}")))
            .First(r => r.Rect.Y >= viewport.Y && r.Rect.YMax <= viewport.YMax && r.n > 5);
        _g.ClickAt(shown.Rect.Center);
        Assert.Equal(GalleryController.ItemLabel(shown.n), _g.Controller.Status);
    }

    [Fact]
    public void The_wheel_over_the_list_scrolls_it()
    {
        var scroll = _g.Part<ScrollRect>("Panel/ScrollList");
        var viewport = _g.ScreenRect("Panel/ScrollList/Viewport");
        // The pointer gets a step of its own over the list before the wheel turns, so that the
        // scroll has a target.
        _g.Host.Input.MoveMouse(viewport.Center.X, viewport.Center.Y);
        _g.Host.Step();
        _g.Host.Input.Scroll(0f, -3f);
        _g.Host.Step();
        // Back to zero after one step, so that the 60 steps that follow carry no wheel input of
        // their own.
        _g.Host.Input.Scroll(0f, 0f);
        _g.Host.Step(60);
        Assert.True(scroll.verticalNormalizedPosition < 1f, $"the list is at {scroll.verticalNormalizedPosition}");
    }

    [Fact]
    public void The_world_below_the_panel_draws_the_ground_over_the_sun_by_sorting_order()
    {
        var list = new SceneDrawList();
        // Build is given only a size; the objects it lists are those of the gallery that _g has
        // set up.
        list.Build(GalleryHarness.Width, GalleryHarness.Height);
        var camera = Assert.Single(list.Cameras);
        // The list is in drawing order: the ground comes last and so covers the sun.
        Assert.Equal(["Sun", "Ground"], list.SpritesOf(camera).ToArray().Select(q => q.Renderer.Name));
    }
}
