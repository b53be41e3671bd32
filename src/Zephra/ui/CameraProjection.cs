using System.Numerics;
using Vessa;

namespace ZephraEngine;

/// <summary>
/// World points to screen pixels (origin bottom-left, z = depth in front of the camera) and back, for a
/// camera that looks along its local +z with the screen's centre on its axis, as canvases place themselves.
/// </summary>
internal static class CameraProjection
{
    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 world)
    {
        var t = camera.Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        var pixelsPerUnit = PixelsPerUnit(camera, local.Z);
        return new Vector3(Screen.Width * 0.5f + local.X * pixelsPerUnit, Screen.Height * 0.5f + local.Y * pixelsPerUnit, local.Z);
    }

    public static Vector3 ScreenToWorldPoint(Camera camera, Vector3 screen)
    {
        var t = camera.Transform;
        var pixelsPerUnit = PixelsPerUnit(camera, screen.Z);
        var local = new Vector3((screen.X - Screen.Width * 0.5f) / pixelsPerUnit, (screen.Y - Screen.Height * 0.5f) / pixelsPerUnit, screen.Z);
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    // The view is as tall as the screen; a perspective view at a depth of zero has no size, so it counts as one unit away.
    private static float PixelsPerUnit(Camera camera, float depth)
    {
        var viewHeight = camera.orthographic
            ? camera.orthographicSize * 2f
            : 2f * MathF.Max(MathF.Abs(depth), 1e-5f) * MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        return viewHeight > 0f ? Screen.Height / viewHeight : 1f;
    }
}
