/*
 * Feeds pointer events straight into a UIPointerEvent and checks which presses become long presses
 * or swipes. The constructor hooks a recorder to the component's events, so each test can compare
 * the whole sequence in _events. Time passes by stepping the host, while positions come from At,
 * so a test controls the length and the distance of a press separately.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;
using Vessa.UI;

namespace ZephraEngine.Tests.UI;

public sealed class UIPointerEventTests : EngineTest
{
    private readonly UIPointerEvent _pointer;
    private readonly List<string> _events = [];
    /// <summary>
    /// Long presses are kept as times and not in _events, because they repeat on every frame and
    /// would swamp the sequence.
    /// </summary>
    private readonly List<double> _longPressTimes = [];

    public UIPointerEventTests()
    {
        _pointer = new SceneObject("Button", typeof(RectTransform), typeof(UIPointerEvent)).GetComponent<UIPointerEvent>()!;
        _pointer.onPointerDown.AddListener(_ => _events.Add("down"));
        _pointer.onPointerUp.AddListener(_ => _events.Add("up"));
        _pointer.onPointerExit.AddListener(_ => _events.Add("exit"));
        _pointer.onLongPress.AddListener(() => _longPressTimes.Add(Time.GameTime));
        _pointer.onLongPressExit.AddListener(() => _events.Add("long press exit"));
        _pointer.onSwipeUpward.AddListener(() => _events.Add("swipe up"));
        _pointer.onSwipeDownward.AddListener(() => _events.Add("swipe down"));
        _pointer.onSwipeLeftward.AddListener(() => _events.Add("swipe left"));
        _pointer.onSwipeRightward.AddListener(() => _events.Add("swipe right"));
        Host.Step(10);
    }

    private static PointerEventData At(float x, float y) => new() { position = new Vector2(x, y) };

    [Fact]
    public void A_press_held_for_three_seconds_reports_a_long_press_on_every_frame_after_the_first_second()
    {
        var pressedAt = Time.GameTime;
        _pointer.OnPointerDown(At(100, 100));

        Host.Step(180);

        Assert.NotEmpty(_longPressTimes);
        Assert.All(_longPressTimes, t => Assert.True(t - pressedAt > 1.0));
        // The first report may come up to a frame and a half after the one-second mark, since time
        // moves in whole frames.
        Assert.True(_longPressTimes[0] - pressedAt <= 1.0 + Host.FrameSeconds * 1.5);
        for (var i = 1; i < _longPressTimes.Count; i++)
            Assert.Equal(Host.FrameSeconds, _longPressTimes[i] - _longPressTimes[i - 1], 4);
        // The last report falls on the last stepped frame, so the reports did not stop while the
        // press was held.
        Assert.Equal(Time.GameTime, _longPressTimes[^1], 6);

        _pointer.OnPointerUp(At(100, 100));
        var count = _longPressTimes.Count;
        Host.Step(30);

        Assert.Equal(count, _longPressTimes.Count);
        Assert.Equal(["down", "up", "long press exit"], _events);
    }

    [Fact]
    public void A_short_press_has_no_long_press()
    {
        _pointer.OnPointerDown(At(0, 0));
        // With 180 frames making three seconds, 50 frames are about 0.83 seconds, short of the
        // one-second mark.
        Host.Step(50);
        _pointer.OnPointerUp(At(0, 0));

        Assert.Empty(_longPressTimes);
        Assert.Equal(["down", "up"], _events);
    }

    /// <summary>
    /// Each direction includes the border where it starts, going counter-clockwise, and leaves out
    /// the one where it ends. So (200, 200) at 45° is already up while (200, 199) is still right,
    /// and (200, -200) at 315° is right again. The last row shows that a distance of 100 is enough.
    /// </summary>
    [Theory]
    [InlineData(200, 0, "swipe right")]
    [InlineData(200, 199, "swipe right")]
    [InlineData(200, 200, "swipe up")]
    [InlineData(0, 200, "swipe up")]
    [InlineData(-200, 200, "swipe left")]
    [InlineData(-200, 0, "swipe left")]
    [InlineData(-200, -199, "swipe left")]
    [InlineData(-200, -200, "swipe down")]
    [InlineData(0, -200, "swipe down")]
    [InlineData(200, -200, "swipe right")]
    [InlineData(100, 0, "swipe right")]
    public void A_release_far_enough_away_swipes_by_the_angle_with_the_borders_going_counter_clockwise(float dx, float dy, string swipe)
    {
        _pointer.OnPointerDown(At(500, 500));
        _pointer.OnPointerUp(At(500 + dx, 500 + dy));

        Assert.Equal(["down", "up", swipe], _events);
    }

    [Fact]
    public void A_release_closer_than_the_threshold_is_no_swipe()
    {
        _pointer.OnPointerDown(At(500, 500));
        // The offset (60, 70) is √8500, about 92.2 units long, which is too short for a swipe.
        _pointer.OnPointerUp(At(560, 570));

        Assert.Equal(["down", "up"], _events);
    }

    [Fact]
    public void Leaving_while_pressed_swipes_once_for_the_press_and_ends_a_long_press()
    {
        _pointer.OnPointerDown(At(500, 500));
        Host.Step(70);
        _pointer.OnPointerExit(At(500, 700));
        _pointer.OnPointerUp(At(500, 900));

        // The exit is 200 units above the press and swipes. The release is 400 units above it but
        // does not swipe again, because the press has used its swipe. The long press exit does
        // come twice, once for leaving and once for the release.
        Assert.Equal(["down", "exit", "swipe up", "long press exit", "up", "long press exit"], _events);
        var count = _longPressTimes.Count;
        Host.Step(5);
        Assert.Equal(count, _longPressTimes.Count);
    }

    [Fact]
    public void Leaving_without_a_press_only_reports_the_exit()
    {
        _pointer.OnPointerExit(At(0, 900));

        Assert.Equal(["exit"], _events);
    }
}
