/*
 * Checks how SimCamera fits its view to the screen, scrolls, bounces back, glides and flies in and
 * out. MakeCamera builds a camera for a given screen size and runs one frame, after which the
 * limits can be read; the tests then call the drag and fly methods and step the host until the
 * motion ends.
 */
using System.Numerics;
using OperationSim;
using Vessa;

namespace ZephraEngine.Tests.Office;

public sealed class SimCameraTests : OfficeTest
{
    private SimCamera MakeCamera(int width, int height)
    {
        // Set before the first frame, because the view size and limits depend on the screen's
        // shape.
        Screen.SetSize(width, height);
        var go = new SceneObject("SimCamera");
        var cam = go.AddComponent<Camera>();
        var sim = go.AddComponent<SimCamera>();
        sim.camera = cam;
        Host.Step(1);
        return sim;
    }

    [Fact]
    public void The_view_fits_the_building_to_the_screen_shape()
    {
        var wide = MakeCamera(1080, 1920);
        Assert.Equal(10f, wide.camera!.orthographicSize, 3);
        Assert.Equal(-2.18f, wide.bottom, 3);
        Assert.Equal(11.82f, wide.conter, 3);
        Assert.Equal(10f + 2.18f, wide.top, 3);
        Assert.Equal(8f, wide.final_size, 3);
        Assert.Equal(wide.bottom, wide.Y, 3);
    }

    [Fact]
    public void A_tall_screen_sees_more_of_the_building()
    {
        var tall = MakeCamera(1080, 2340); // 19.5:9
        // The size grows with the height at equal width: 10 · 2340 / 1920 = 12.1875.
        Assert.Equal(12.1875f, tall.camera!.orthographicSize, 3);
        Assert.Equal(12.1875f, tall.origin_size, 3);
    }

    [Fact]
    public void A_drag_past_the_top_stops_three_beyond_it_and_bounces_back_onto_the_limit()
    {
        var sim = MakeCamera(1080, 1920);
        // Far more dragging than the building is high, so the position ends on the hard stop.
        for (var i = 0; i < 40; i++)
        {
            sim.Drag(new Vector2(0f, -200f)); // dragging down scrolls up
            Host.Step(1);
        }
        Assert.Equal(sim.top + 3f, sim.Y, 3);

        sim.EndMove(Vector2.Zero);
        Assert.True(sim.forbidDrag);
        Host.Step(1);
        var during = sim.Y;
        // A drag during the bounce is ignored, hence the exact comparison with the position before
        // it.
        sim.Drag(new Vector2(0f, -200f));
        Assert.Equal(during, sim.Y);

        Assert.True(Host.StepUntil(() => !sim.forbidDrag, 600));
        // Exact, without a tolerance: the bounce must land on the limit itself, not just close to
        // it.
        Assert.Equal(sim.top, sim.Y);
        Host.Step(30);
        Assert.False(sim.IsRoutineRunning);
        Assert.Equal(sim.top, sim.Y);
    }

    [Fact]
    public void A_release_inside_the_limits_glides_on_and_stops()
    {
        var sim = MakeCamera(1080, 1920);
        // Starts between the limits, about -2.18 and 12.18, so the release glides and does not
        // bounce.
        sim.SetCameraY(5f, 0f);
        sim.Drag(new Vector2(0f, -60f));
        sim.EndMove(Vector2.Zero);
        var released = sim.Y;

        Host.Step(120);

        Assert.True(sim.Y > released);
        Assert.True(sim.Y <= sim.top + sim.extendHeight);
        Assert.Equal(0f, sim.speedScroll, 1);
    }

    [Fact]
    public void A_fly_in_beyond_the_top_goes_to_the_top_zooms_in_and_zooming_out_restores_the_view()
    {
        var sim = MakeCamera(1080, 1920);
        sim.MoveDistance(99f);
        Assert.Equal(sim.top, sim.movedistance);

        // Once the fly-in is over, movedistance drops below the bottom limit, so both conditions
        // together mark its end.
        Assert.True(Host.StepUntil(() => sim.movedistance < sim.bottom && !sim.IsRoutineRunning, 3000));
        Assert.Equal(sim.top, sim.Y, 0);
        Assert.True(MathF.Abs(sim.camera!.orthographicSize - sim.final_size) <= 0.5f);

        sim.CameraOut();
        Assert.True(Host.StepUntil(() => !sim.IsRoutineRunning, 3000));
        Assert.True(MathF.Abs(sim.camera.orthographicSize - sim.origin_size) <= 0.1f);
        Assert.True(sim.lock_height < sim.bottom);
    }
}
