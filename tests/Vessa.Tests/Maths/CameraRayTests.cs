/*
 * Checks the conversion from screen pixels to world rays for orthographic and perspective cameras.
 * MakeCamera builds a posed camera; one test compares its rays with origins and directions worked
 * out by hand, the other sends a world point to the screen and back.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Maths;

/// <summary>Rays through the pixels of the 540 × 960 headless screen.</summary>
public sealed class CameraRayTests : EngineTest
{
    /// <summary>
    /// Sets both the orthographic size and the field of view, so one helper serves both
    /// projections. A half height of 4.8 makes 9.6 units over 960 pixels, which is 100 pixels a
    /// unit.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, bool orthographic, Vector3 euler = default)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.LocalEulerAngles = euler;
        camera.orthographic = orthographic;
        camera.orthographicSize = 4.8f;
        camera.fieldOfView = 90f;
        return camera;
    }

    /// <summary>
    /// Pixel (370, 530) lies 100 right of and 50 above the centre (270, 480), hence 1 and 0.5
    /// units. In perspective the right edge starts at 0.3 × 540/960 = 0.16875 on the near plane.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector2, Vector3, Vector3> Rays => new()
    {
        // 100 pixels a unit, the screen centre on the camera's axis; rays start on the near plane (0.3).
        { true, new(0, 0, -10), Vector3.Zero, new(370, 530), new(1, 0.5f, -9.7f), Vector3.UnitZ },
        { true, new(0, 0, -10), Vector3.Zero, new(0, 0), new(-2.7f, -4.8f, -9.7f), Vector3.UnitZ },
        { true, new(0, 5, 0), new(0, 90, 0), new(270, 480), new(0.3f, 5, 0), Vector3.UnitX },
        // Perspective, 90 degrees: the top edge is 45 degrees up, the right edge 45 × 540/960 ≈ 29.4 degrees out.
        { false, Vector3.Zero, Vector3.Zero, new(270, 960), new(0, 0.3f, 0.3f), Vector3.Normalize(new(0, 1, 1)) },
        { false, Vector3.Zero, Vector3.Zero, new(540, 480), new(0.16875f, 0, 0.3f), Vector3.Normalize(new(0.5625f, 0, 1)) },
        { false, new(1, 2, 3), new(0, 180, 0), new(270, 480), new(1, 2, 2.7f), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_screen_point_gives_the_ray_through_it(bool orthographic, Vector3 position, Vector3 euler, Vector2 pixel, Vector3 origin, Vector3 direction)
    {
        var ray = MakeCamera(position, orthographic, euler).ScreenPointToRay(pixel);

        Assert.True(Vector3.Distance(origin, ray.Origin) < 1e-4f, $"origin {ray.Origin}");
        Assert.True(Vector3.Distance(direction, ray.Direction) < 1e-4f, $"direction {ray.Direction}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_world_point_lies_on_the_ray_through_its_own_pixel(bool orthographic)
    {
        var camera = MakeCamera(new Vector3(2, 1, -8), orthographic, new Vector3(10, 20, 5));
        var world = new Vector3(3.5f, -1f, 4f);
        var screen = camera.WorldToScreenPoint(world);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the world point onto the ray, which needs a direction of length 1.
        // GetPoint(along) is then the nearest point of the ray's line, and its distance from the
        // world point is the error.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(world, ray.GetPoint(along)) < 1e-3f);
        Assert.True(Vector3.Distance(world, camera.ScreenToWorldPoint(screen)) < 1e-3f);
    }
}
