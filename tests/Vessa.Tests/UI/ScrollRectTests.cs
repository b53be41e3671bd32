/*
 * Drags, flings and wheels a scroll view with the scripted mouse and checks where its content ends
 * up. The constructor builds the view and content that the tests share, Pull presses and drags
 * without releasing, and Y reads the content's offset. Y is 0 with the content's top at the view's
 * top and 1000 - 200 = 800 at the bottom end; it grows as the content moves up. Physics such as
 * gliding and springing back advance only with Host.Step.
 */
using System.Numerics;
using Vessa;
using Vessa.UI;

namespace Vessa.Tests.UI;

public sealed class ScrollRectTests : UITest
{
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    // A 200 x 200 view at (100, 100) over a 200 x 1000 column whose top starts at the view's top.
    public ScrollRectTests()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var view = Child(canvas.Transform, "view", 100f, 100f, 200f, 200f, typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        var content = Child(view.Transform, "content", 0f, 0f, 200f, 1000f);
        _content = content.RectTransform!;
        // Anchors and pivot all sit at the top-left, which is what makes an anchored position of
        // zero mean "scrolled to the top".
        _content.AnchorMin = new Vector2(0f, 1f);
        _content.AnchorMax = new Vector2(0f, 1f);
        _content.Pivot = new Vector2(0f, 1f);
        _content.AnchoredPosition = Vector2.Zero;
        _scroll = view.GetComponent<ScrollRect>()!;
        _scroll.content = _content;
        _scroll.viewport = view.RectTransform;
        _scroll.horizontal = false;
        Host.Step();
    }

    private float Y => _content.AnchoredPosition.Y;

    /// <summary>Presses at (200, fromY) and moves 60 px a frame to toY, without releasing.</summary>
    private void Pull(float fromY, float toY)
    {
        MoveTo(200f, fromY);
        Host.Step();
        Mouse.PressMouse();
        Host.Step();
        // Whole steps only: 300 px gives 5 and 180 px gives 3. A distance of 30 px or less rounds
        // to none, and the pointer then stays at the start.
        var steps = (int)MathF.Round(MathF.Abs(toY - fromY) / 60f);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(200f, fromY + (toY - fromY) * i / steps);
            Host.Step();
        }
    }

    [Fact]
    public void Dragging_moves_the_content_and_it_glides_on_slowing_down_after_release()
    {
        Pull(150f, 450f);
        // The drag starts once the pointer has moved past the threshold, on the first 60 px step.
        Assert.Equal(240f, Y, 3);
        // The pointer is at y 450 by now, well outside the view, and the drag has kept following
        // it.
        Mouse.ReleaseMouse();
        Host.Step();
        var v1 = _scroll.velocity.Y;
        Assert.True(v1 > 500f, $"velocity {v1}");
        var y1 = Y;
        Host.Step();
        // One frame is 1/60 s, and the velocity shrinks by the rate raised to that time.
        Assert.Equal(v1 * MathF.Pow(_scroll.decelerationRate, 1f / 60f), _scroll.velocity.Y, 1);
        Assert.True(Y > y1);

        // After ten seconds the velocity must be exactly zero, not just small, so that the
        // position can then be compared without tolerance.
        Host.Step(600);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
        var rest = Y;
        Assert.InRange(rest, 240f, 800.01f);
        Host.Step(10);
        Assert.Equal(rest, Y);
    }

    [Fact]
    public void Pulled_past_the_top_the_content_stretches_less_than_the_pointer_and_springs_back()
    {
        Pull(290f, 110f);
        // The pointer moved the content 120 down past the top; the rubber band gives less than half of that.
        Assert.InRange(Y, -60f, -1f);
        Mouse.ReleaseMouse();
        // Checked on each frame, since an overshoot that swings back would not show at the end.
        for (var i = 0; i < 60; i++)
        {
            Host.Step();
            Assert.True(Y <= 0.001f, $"overshot to {Y}");
        }
        Assert.InRange(Y, -0.5f, 0.001f);
    }

    /// <summary>
    /// The same pull as in the stretching test, but the content must not leave the edge, either
    /// during the drag or after the release.
    /// </summary>
    [Fact]
    public void Clamped_content_stops_at_the_edge()
    {
        _scroll.movementType = ScrollMovementType.Clamped;
        Pull(290f, 110f);
        Assert.Equal(0f, Y, 3);
        Mouse.ReleaseMouse();
        Host.Step(30);
        Assert.Equal(0f, Y, 3);
    }

    [Fact]
    public void Stop_movement_ends_the_glide()
    {
        Pull(150f, 450f);
        Mouse.ReleaseMouse();
        Host.Step();
        // Called once the glide has begun; without it Y would go on growing.
        _scroll.StopMovement();
        var y = Y;
        Host.Step(5);
        Assert.Equal(y, Y);
    }

    [Fact]
    public void Normalized_position_runs_from_the_bottom_0_to_the_top_1_and_reports_changes()
    {
        var reported = new List<Vector2>();
        _scroll.onValueChanged.AddListener(reported.Add);
        Assert.Equal(1f, _scroll.verticalNormalizedPosition, 4);
        _scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(800f, Y, 3);
        _scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(400f, Y, 3);
        Host.Step();
        // Two changes before one frame give one report, carrying the later value. A frame without
        // a change gives none.
        Assert.Single(reported);
        Assert.Equal(0.5f, reported[0].Y, 4);
        Host.Step();
        Assert.Single(reported);
    }

    /// <summary>
    /// A wheel step moves the content by the sensitivity: 2 x 50 = 100 down the column. Going back
    /// 5 x 50 = 250 would pass the top, so it stops at 0.
    /// </summary>
    [Fact]
    public void The_wheel_scrolls_the_content()
    {
        _scroll.scrollSensitivity = 50f;
        _scroll.movementType = ScrollMovementType.Clamped;
        MoveTo(200f, 200f);
        Mouse.Scroll(0f, -2f);
        Host.Step();
        Assert.Equal(100f, Y, 3);
        Mouse.Scroll(0f, 5f);
        Host.Step();
        Assert.Equal(0f, Y, 3);
    }
}
