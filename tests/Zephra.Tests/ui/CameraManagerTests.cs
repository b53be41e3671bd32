/*
 * Checks how CameraManager finds the main camera and counts requests to turn rendering on and off,
 * and how the window manager maps world points into window space. The camera tests make their own
 * tagged cameras, because the lookup goes by tag. The mapping tests rely on the window camera that
 * the window manager already holds.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.UI;

public sealed class CameraManagerTests : EngineTest
{
    /// <summary>
    /// A culling mask holds one bit per layer, so the layer's index becomes a mask by shifting.
    /// </summary>
    private static readonly int UI = 1 << Layers.NameToLayer("UI");
    /// <summary>
    /// -1 has all 32 bits set, so as a mask it takes in every layer.
    /// </summary>
    private const int Everything = -1;

    private static Camera MakeCamera(string tag = CameraManager.MainCameraTag)
    {
        var o = new SceneObject("Main Camera", typeof(Camera)) { Tag = tag };
        return o.GetComponent<Camera>()!;
    }

    [Fact]
    public void The_main_camera_is_the_active_one_tagged_main_and_is_held_until_it_goes()
    {
        Assert.Null(CameraManager.MainCamera);
        MakeCamera(tag: "Untagged");
        Assert.Null(CameraManager.MainCamera);

        var main = MakeCamera();
        Assert.Same(main, CameraManager.MainCamera);

        EngineObject.DestroyImmediate(main.SceneObject);
        var next = MakeCamera();
        Assert.Same(next, CameraManager.MainCamera);
    }

    [Fact]
    public void Rendering_goes_off_when_disables_outnumber_enables_and_back_on_without_the_UI_layer()
    {
        var main = MakeCamera();
        var manager = CameraManager.Get();
        manager.Prepare();
        // The manager remembers the full mask, while the camera itself loses the UI bit.
        Assert.Equal(Everything, manager.cullingMask);
        Assert.Equal(Everything & ~UI, main.cullingMask);

        manager.DisableRendering();
        manager.DisableRendering();
        Assert.Equal(0, main.cullingMask);
        Assert.Equal(-2, manager.enabledCount);

        // The count goes from -2 to -1 here. It is still negative, so the camera stays dark until
        // the second enable brings it to 0.
        manager.EnableRendering();
        Assert.Equal(0, main.cullingMask);

        manager.EnableRendering();
        Assert.Equal(0, manager.enabledCount);
        Assert.Equal(Everything & ~UI, main.cullingMask);

        // An enable with nothing to undo leaves the count at 0, so it cannot cancel a later
        // disable in advance.
        manager.EnableRendering();
        Assert.Equal(0, manager.enabledCount);
    }

    [Fact]
    public void Without_a_main_camera_the_calls_only_count()
    {
        var manager = CameraManager.Get();

        manager.Prepare();
        manager.DisableRendering();
        Assert.Equal(-1, manager.enabledCount);
        manager.EnableRendering();
        Assert.Equal(0, manager.enabledCount);
        Assert.Equal("DontDestroy", manager.Transform.Parent!.SceneObject.Name);
    }
}

public sealed class CastToUIPositionTests : WindowTest
{
    [Fact]
    public void A_world_point_comes_out_where_the_window_camera_shows_the_same_pixel()
    {
        var main = new SceneObject("Main Camera", typeof(Camera)) { Tag = CameraManager.MainCameraTag }.GetComponent<Camera>()!;
        main.orthographicSize = 10f;
        main.Transform.Position = new Vector3(10f, 0f, -10f);

        // 960 pixels show 20 units to the main camera: (5, 5) off its axis is (240, 240) pixels off the centre,
        // which the window camera (10 units tall, at the origin) shows at (2.5, 2.5), 10 units deep.
        var ui = Manager.CastToUIPosition(new Vector3(15f, 5f, 0f));

        Assert.Equal(2.5f, ui.X, 4);
        Assert.Equal(2.5f, ui.Y, 4);
        // The point lies 0 − (−10) = 10 units in front of the main camera, and that depth carries
        // over without being scaled like X and Y.
        Assert.Equal(10f, ui.Z, 4);
    }

    [Fact]
    public void Without_the_window_camera_it_logs_and_answers_zero()
    {
        EngineObject.DestroyImmediate(Manager.windowCamera!.SceneObject);

        Assert.Equal(Vector3.Zero, Manager.CastToUIPosition(Vector3.One, Manager.windowCamera));
        Assert.Equal(["WTF"], LoggedAt("Error"));
    }
}
