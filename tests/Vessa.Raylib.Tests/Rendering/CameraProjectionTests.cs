/*
 * Checks the mapping between world points and screen pixels through Camera.WorldToScreenPoint and
 * ScreenToWorldPoint, and directly through CameraProjection.ViewProjection for degenerate
 * settings. Screen points start at the bottom left of the 540 × 960 screen that RenderingTest
 * sets, so its centre is (270, 480), and their Z is the distance in front of the camera. Expected
 * pixels are worked out by hand from the camera's size or angle.
 */
using System.Numerics;

namespace Vessa.Raylib.Tests.Rendering;

public class CameraProjectionTests : RenderingTest
{
    [Theory]
    // An orthographic camera 4.8 units high each way from its centre: 100 pixels per unit on a 960-high screen.
    [InlineData(0f, 0f, 270f, 480f)]
    [InlineData(0f, 4.8f, 270f, 960f)]
    [InlineData(-2.7f, -4.8f, 0f, 0f)]
    [InlineData(1f, 0.5f, 370f, 530f)]
    public void An_orthographic_camera_maps_world_units_to_pixels_from_the_screen_centre(float x, float y, float sx, float sy)
    {
        var camera = MakeCamera("cam", position: new Vector3(0f, 0f, -10f));
        var screen = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        // Z is the distance along the view: from the camera at -10 to the point at 0.
        Assert.Equal(10f, screen.Z, 4);
    }

    [Fact]
    public void A_moved_and_turned_camera_sees_the_world_from_where_it_is()
    {
        var camera = MakeCamera("cam", position: new Vector3(5f, 2f, -10f));
        // The point lies straight ahead, so it lands on the centre whatever its depth.
        Assert.Equal(new Vector2(270f, 480f), Flat(camera.WorldToScreenPoint(new Vector3(5f, 2f, 3f))));

        // A quarter turn about its axis (z): what was to its right is now above it on the screen.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // After the turn the camera's right axis points along world +Y, so a point one unit up
        // appears 100 pixels right of the centre.
        var screen = camera.WorldToScreenPoint(new Vector3(5f, 3f, 0f));
        Assert.Equal(370f, screen.X, 3);
        Assert.Equal(480f, screen.Y, 3);
    }

    [Fact]
    public void A_perspective_camera_shrinks_with_distance_and_its_view_edge_is_the_screen_edge()
    {
        var camera = MakeCamera("cam", position: Vector3.Zero, orthographic: false);
        camera.fieldOfView = 90f;
        // At distance d the view reaches d units up (tan 45° = 1).
        var top = camera.WorldToScreenPoint(new Vector3(0f, 4f, 4f));
        // Four units up at distance 4 is just the edge of the view, the top of the screen.
        Assert.Equal(960f, top.Y, 2);
        Assert.Equal(4f, top.Z, 4);
        var near = camera.WorldToScreenPoint(new Vector3(1f, 0f, 2f));
        var far = camera.WorldToScreenPoint(new Vector3(1f, 0f, 8f));
        // At distance 2 half the screen, 480 pixels, spans 2 units, which gives 240 pixels per
        // unit; at distance 8 it spans 8 units, which gives 60.
        Assert.Equal(270f + 240f, near.X, 2);
        Assert.Equal(270f + 60f, far.X, 2);
    }

    /// <summary>
    /// Orthographic or not, position, turn in degrees about x, y and z, and the world point to send
    /// there and back.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> Cameras => new()
    {
        { true, new Vector3(0f, 0f, -10f), Vector3.Zero, new Vector3(1.5f, -2f, 0f) },
        { true, new Vector3(3f, 1f, -5f), new Vector3(10f, 20f, 30f), new Vector3(4f, 0f, 2f) },
        { false, new Vector3(0f, 0f, -10f), Vector3.Zero, new Vector3(-1f, 2f, 5f) },
        { false, new Vector3(1f, 2f, 3f), new Vector3(-15f, 40f, 5f), new Vector3(6f, 5f, 12f) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Screen_to_world_undoes_world_to_screen(bool orthographic, Vector3 position, Vector3 euler, Vector3 world)
    {
        var camera = MakeCamera("cam", position: position, orthographic: orthographic);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(euler.Y * MathF.PI / 180f, euler.X * MathF.PI / 180f, euler.Z * MathF.PI / 180f);
        var screen = camera.WorldToScreenPoint(world);
        // The screen point keeps its Z, without which a perspective camera could not tell how far
        // along the ray the point lay.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back} (screen {screen})");
    }

    [Fact]
    public void Clip_planes_and_angles_that_cannot_make_a_projection_still_give_finite_pictures()
    {
        var camera = MakeCamera("cam", position: Vector3.Zero, orthographic: false);
        // Both planes lie behind the camera, far nearer to it than near in order, and the angle is
        // zero: used as they are, these would divide by zero or flip the depth range.
        camera.nearClipPlane = -1f;
        camera.farClipPlane = -5f;
        camera.fieldOfView = 0f;
        var m = CameraProjection.ViewProjection(camera, 0f);
        Assert.True(float.IsFinite(m.M11) && float.IsFinite(m.M22) && float.IsFinite(m.M33) && float.IsFinite(m.M43), m.ToString());

        camera.orthographic = true;
        // A height of zero would make the scale to pixels infinite.
        camera.orthographicSize = 0f;
        Assert.True(float.IsFinite(camera.WorldToScreenPoint(new Vector3(1f, 1f, 1f)).X));
    }

    /// <summary>
    /// Rounds to a thousandth of a pixel so that vectors can be compared for equality.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
