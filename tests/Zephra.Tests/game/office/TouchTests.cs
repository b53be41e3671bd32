/*
 * Feeds mouse input through the host and checks what TouchModel and SceneTouch make of it. The tap
 * cases collect callbacks in _events in the order they arrive, and the drag test reads the
 * camera's position and moving flag. Input is seen only when a frame runs, so a Host.Step has to
 * follow a press or release before its effect is checked.
 */
using System.Numerics;
using OperationSim;
using Vessa;

namespace ZephraEngine.Tests.Office;

public sealed class TouchTests : OfficeTest
{
    private readonly List<string> _events = [];

    private TouchModel MakeTouch()
    {
        var touch = new SceneObject("Touch").AddComponent<TouchModel>();
        touch.onDown = p => _events.Add("down");
        touch.onMove = p => _events.Add("move");
        touch.onEnd = p => _events.Add("end");
        touch.onClick = p => _events.Add("click");
        return touch;
    }

    /// <summary>
    /// Six held frames are 0.1 s and thirty are 0.5 s. A move of 60 spoils the click on Linux,
    /// while 49 still passes on Android.
    /// </summary>
    public static TheoryData<AppPlatform, int, float, bool> Presses => new()
    {
        { AppPlatform.Linux, 6, 0f, true },
        { AppPlatform.Linux, 30, 0f, false },
        { AppPlatform.Linux, 6, 60f, false },
        { AppPlatform.Android, 6, 0f, true },
        { AppPlatform.Android, 30, 0f, false }, // held still: no click
        { AppPlatform.Android, 6, 49f, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_short_tap_that_stays_put_is_a_click_and_a_long_press_or_a_move_is_not(AppPlatform platform, int heldFrames, float moved, bool click)
    {
        Application.Platform = platform;
        MakeTouch();
        Host.Input.MoveMouse(100, 100);
        Host.Input.PressMouse();
        Host.Step(1);
        Host.Step(heldFrames);
        Host.Input.MoveMouse(100 + moved, 100);
        Host.Input.ReleaseMouse();
        Host.Step(1);

        Assert.Equal("down", _events[0]);
        // A click is reported after the end, which pushes "end" to the second place from the back.
        Assert.Equal("end", _events[^(click ? 2 : 1)]);
        Assert.Equal(click, _events[^1] == "click");
    }

    [Fact]
    public void Drags_on_the_scene_scroll_the_camera()
    {
        var cameraObject = new SceneObject("SimCamera");
        var sim = cameraObject.AddComponent<SimCamera>();
        sim.camera = cameraObject.AddComponent<Camera>();
        new SceneObject("Touch").AddComponent<SceneTouch>();
        Host.Step(1);
        sim.SetCameraY(5f, 0f);

        Host.Input.MoveMouse(100, 300);
        Host.Input.PressMouse();
        Host.Step(1);
        Host.Input.MoveMouse(100, 200);
        Host.Step(1);

        // Dragging down by 100, from 300 to 200, raises the camera by 1, from 5 to 6.
        Assert.Equal(6f, sim.Y, 3);
        Assert.True(sim.bMoving);
        Host.Input.ReleaseMouse();
        Host.Step(1);
        Assert.False(sim.bMoving);
    }
}
