/*
 * Checks sliders, toggles, toggle groups and button tints, both by setting their properties and by
 * using the scripted mouse. The constructor makes an event system and one canvas, on which
 * MakeSlider and MakeToggle build their widgets. Positions are compared through ScreenRect, which
 * runs a UI pass first, while mouse input and colour fades need frames from Host.Step. Listeners
 * are added after the setup, so the recorded values hold only the changes under test.
 */
using System.Numerics;
using Vessa;
using Vessa.UI;

namespace Vessa.Tests.UI;

public sealed class SliderToggleTests : UITest
{
    private readonly Canvas _canvas;

    public SliderToggleTests()
    {
        MakeEventSystem();
        _canvas = MakeCanvas();
    }

    /// <summary>
    /// With the anchors on the parent's corners and no size difference, the rectangle always equals
    /// its parent's.
    /// </summary>
    private static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A 200 x 20 slider at (100, 100) with a fill and a 20-wide handle.</summary>
    private Slider MakeSlider()
    {
        var o = Child(_canvas.Transform, "slider", 100f, 100f, 200f, 20f, typeof(Image), typeof(Slider));
        var fillArea = Child(o.Transform, "fill area", 0f, 0f, 0f, 0f);
        Stretch(fillArea.RectTransform!);
        var fill = Child(fillArea.Transform, "fill", 0f, 0f, 0f, 0f, typeof(Image));
        Stretch(fill.RectTransform!);
        var handleArea = Child(o.Transform, "handle area", 0f, 0f, 0f, 0f);
        Stretch(handleArea.RectTransform!);
        var handle = Child(handleArea.Transform, "handle", 0f, 0f, 20f, 0f, typeof(Image));
        // A centred pivot puts the middle of the handle, not its left edge, at the value's place
        // on the track.
        handle.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        var slider = o.GetComponent<Slider>()!;
        slider.fillRect = fill.RectTransform;
        slider.handleRect = handle.RectTransform;
        return slider;
    }

    /// <summary>
    /// A quarter of 200 px gives a 50 px fill and a handle centred at x 150, so its left edge is at
    /// 140. Setting the same value again raises no event, and 7 is clamped to 1, so only two values
    /// are recorded. From right to left the fill hangs on the right end: 300 - 50 = 250.
    /// </summary>
    [Fact]
    public void The_fill_and_handle_follow_the_value()
    {
        var slider = MakeSlider();
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        slider.value = 0.25f;
        AssertRect(new Rect(100f, 100f, 50f, 20f), ScreenRect(slider.fillRect!));
        AssertRect(new Rect(140f, 100f, 20f, 20f), ScreenRect(slider.handleRect!));
        slider.value = 0.25f;
        slider.value = 7f;
        Assert.Equal(1f, slider.value);
        Assert.Equal([0.25f, 1f], values);

        slider.direction = SliderDirection.RightToLeft;
        slider.value = 0.25f;
        AssertRect(new Rect(250f, 100f, 50f, 20f), ScreenRect(slider.fillRect!));
    }

    /// <summary>
    /// The track runs from x 100 to 300, so a press at 250 gives 150 / 200 = 0.75. The last drag
    /// ends at 400, beyond the track, and must stop at 1.
    /// </summary>
    [Fact]
    public void Pressing_on_the_track_and_dragging_the_handle_set_the_value()
    {
        var slider = MakeSlider();
        slider.value = 0.25f;
        ClickAt(250f, 110f);
        Assert.Equal(0.75f, slider.value, 3);

        DragFrom(new Vector2(250f, 110f), new Vector2(150f, 110f), steps: 4);
        Assert.Equal(0.25f, slider.value, 3);
        DragFrom(new Vector2(150f, 110f), new Vector2(400f, 110f), steps: 4);
        Assert.Equal(1f, slider.value, 3);
    }

    /// <summary>
    /// 3.4 rounds to 3, which is 0.3 of the range. Setting 0.66 of it gives 6.6, which rounds to 7.
    /// </summary>
    [Fact]
    public void Whole_numbers_round_and_the_range_maps_to_normalized_value()
    {
        var slider = MakeSlider();
        slider.minValue = 0f;
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        slider.value = 3.4f;
        Assert.Equal(3f, slider.value);
        Assert.Equal(0.3f, slider.normalizedValue, 5);
        slider.normalizedValue = 0.66f;
        Assert.Equal(7f, slider.value);
    }

    [Fact]
    public void A_value_set_as_a_field_shows_next_frame_without_an_event()
    {
        var slider = MakeSlider();
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // Writes the stored field and so goes round the value property. The slider has to pick the
        // change up in its next frame, and must do it without telling the listeners.
        PersistedFields.Find(typeof(Slider), "m_Value")!.SetValue(slider, 0.5f);
        Host.Step();
        AssertRect(new Rect(100f, 100f, 100f, 20f), ScreenRect(slider.fillRect!));
        Assert.Empty(values);
    }

    private (Toggle Toggle, Image Check) MakeToggle(string name, float x)
    {
        var o = Child(_canvas.Transform, name, x, 100f, 50f, 50f, typeof(Image), typeof(Toggle));
        var check = Add<Image>(o.Transform, "check", 10f, 10f, 30f, 30f);
        // The mark covers the point the tests click, so it is taken out of hit testing and the
        // click lands on the toggle's own image.
        check.raycastTarget = false;
        var toggle = o.GetComponent<Toggle>()!;
        toggle.graphic = check;
        // Gives a known start without an event.
        toggle.SetIsOnWithoutNotify(false);
        return (toggle, check);
    }

    [Fact]
    public void A_click_flips_a_toggle_and_its_check_mark_shows_while_on()
    {
        var (toggle, check) = MakeToggle("t", 100f);
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);
        // Gives the mark's fade time to finish; the alpha is then compared exactly.
        Host.Step(10);
        Assert.Equal(0f, check.tintColor.A);

        ClickAt(120f, 120f);
        Assert.True(toggle.isOn);
        Host.Step(10);
        Assert.Equal(1f, check.tintColor.A);
        ClickAt(120f, 120f);
        Assert.False(toggle.isOn);
        Assert.Equal([true, false], values);
        // Once it is not interactable, the same click must leave the toggle off.
        toggle.interactable = false;
        ClickAt(120f, 120f);
        Assert.False(toggle.isOn);
    }

    /// <summary>
    /// Turning "b" on switches "a" off, and the event of "a" comes first. A second click on "b"
    /// would leave none on, so it is refused and raises nothing, until allowSwitchOff permits an
    /// empty group.
    /// </summary>
    [Fact]
    public void A_group_keeps_one_toggle_on()
    {
        var group = new SceneObject("group", typeof(ToggleGroup)).GetComponent<ToggleGroup>()!;
        var (a, _) = MakeToggle("a", 100f);
        var (b, _) = MakeToggle("b", 200f);
        a.group = group;
        b.group = group;
        // Set before the listeners are added, so this change is not in the log.
        a.isOn = true;
        var log = new List<string>();
        a.onValueChanged.AddListener(v => log.Add($"a:{v}"));
        b.onValueChanged.AddListener(v => log.Add($"b:{v}"));

        ClickAt(220f, 120f);
        Assert.False(a.isOn);
        Assert.True(b.isOn);
        Assert.Equal(["a:False", "b:True"], log);
        ClickAt(220f, 120f);
        Assert.True(b.isOn);
        Assert.Equal(2, log.Count);

        group.allowSwitchOff = true;
        ClickAt(220f, 120f);
        Assert.False(b.isOn);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state()
    {
        var o = Child(_canvas.Transform, "button", 100f, 100f, 100f, 50f, typeof(Image), typeof(Button));
        var image = o.GetComponent<Image>()!;
        var button = o.GetComponent<Button>()!;
        // Without a fade the tint reaches its target within the one step that follows each change.
        button.colors.fadeDuration = 0f;
        MoveTo(150f, 120f);
        Host.Step();
        Assert.Equal(button.colors.highlightedColor, image.tintColor);
        Mouse.PressMouse();
        Host.Step();
        Assert.Equal(button.colors.pressedColor, image.tintColor);
        Mouse.ReleaseMouse();
        // Release and move fall in the same frame, so the button goes straight to its normal
        // colour, not back to the highlighted one.
        MoveTo(400f, 400f);
        Host.Step();
        Assert.Equal(button.colors.normalColor, image.tintColor);
        button.interactable = false;
        Host.Step();
        Assert.Equal(button.colors.disabledColor, image.tintColor);
    }
}
