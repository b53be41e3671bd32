using System.Numerics;

namespace Vessa;

/// <summary>
/// The maths of a camera's view: world space to the camera's own space (x right, y up, z forward, no scale),
/// then to clip space (x, y in −1..1, depth in 0..1), then to screen pixels with the origin at the bottom
/// left. The view is centred on the camera's axis and covers the whole screen.
/// </summary>
public static class CameraProjection
{
    private const float MinNear = 1e-4f;
    private const float MinDepthRange = 1e-3f;

    /// <summary>World space to the camera's space: the inverse of its position and rotation (its scale is ignored).</summary>
    public static Matrix4x4 View(Camera camera)
    {
        var t = camera.Transform;
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return Matrix4x4.Invert(cameraToWorld, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>The camera's space to clip space for a screen of the given aspect (width over height).</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect))
            aspect = 1f;
        var (near, far) = ClipPlanes(camera);
        if (camera.orthographic)
        {
            var height = 2f * MathF.Max(MathF.Abs(camera.orthographicSize), 1e-5f);
            return Matrix4x4.CreateOrthographicLeftHanded(height * aspect, height, near, far);
        }
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfViewRadians(camera), aspect, near, far);
    }

    /// <summary>World space straight to clip space.</summary>
    public static Matrix4x4 ViewProjection(Camera camera, float aspect) => View(camera) * Projection(camera, aspect);

    /// <summary>Screen pixels (origin bottom-left) of a world point; z is its distance in front of the camera.</summary>
    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 world, float screenWidth, float screenHeight)
    {
        var local = Vector3.Transform(world, View(camera));
        var clip = Vector4.Transform(new Vector4(local, 1f), Projection(camera, screenWidth / MathF.Max(screenHeight, 1f)));
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * screenWidth, (clip.Y / w + 1f) * 0.5f * screenHeight, local.Z);
    }

    /// <summary>The world point under a screen pixel (origin bottom-left) at distance <c>screen.Z</c> in front of the camera.</summary>
    public static Vector3 ScreenToWorldPoint(Camera camera, Vector3 screen, float screenWidth, float screenHeight)
    {
        var aspect = screenWidth / MathF.Max(screenHeight, 1f);
        var ndcX = screen.X / MathF.Max(screenWidth, 1f) * 2f - 1f;
        var ndcY = screen.Y / MathF.Max(screenHeight, 1f) * 2f - 1f;
        var halfHeight = camera.orthographic
            ? MathF.Abs(camera.orthographicSize)
            : screen.Z * MathF.Tan(FieldOfViewRadians(camera) * 0.5f);
        var local = new Vector3(ndcX * halfHeight * aspect, ndcY * halfHeight, screen.Z);
        var t = camera.Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    /// <summary>
    /// The ray from the camera through a screen pixel (origin bottom-left), starting on the near plane: along
    /// the camera's forward for an orthographic view, away from the camera's position for a perspective one.
    /// </summary>
    public static Ray ScreenPointToRay(Camera camera, Vector2 screen, float screenWidth, float screenHeight)
    {
        var (near, _) = ClipPlanes(camera);
        var start = ScreenToWorldPoint(camera, new Vector3(screen, near), screenWidth, screenHeight);
        var t = camera.Transform;
        var direction = camera.orthographic ? Vector3.Transform(Vector3.UnitZ, t.Rotation) : start - t.Position;
        return new Ray(start, direction);
    }

    /// <summary>Near and far planes that the projection can be built from, whatever the fields hold.</summary>
    private static (float Near, float Far) ClipPlanes(Camera camera)
    {
        var near = float.IsFinite(camera.nearClipPlane) ? camera.nearClipPlane : 0.3f;
        if (!camera.orthographic)
            near = MathF.Max(near, MinNear);
        var far = float.IsFinite(camera.farClipPlane) ? camera.farClipPlane : 1000f;
        return (near, MathF.Max(far, near + MinDepthRange));
    }

    private static float FieldOfViewRadians(Camera camera) =>
        Math.Clamp(float.IsFinite(camera.fieldOfView) ? camera.fieldOfView : 60f, 0.01f, 179f) * MathF.PI / 180f;
}
