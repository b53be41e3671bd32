using System.Numerics;

namespace Vessa;

/// <summary>
/// A camera: cameras draw in order of depth, and the clear flags say what each starts from. It looks along
/// its transform's +z with +y up and +x to the right; the view covers the whole screen. Orthographic views
/// are <see cref="orthographicSize"/> world units from the centre to the top edge; perspective ones have a
/// vertical <see cref="fieldOfView"/> in degrees.
/// </summary>
public sealed class Camera : Behaviour
{
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public bool orthographic = true;
    public float orthographicSize = 5f;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;

    // Settings that windows and scripts set on cameras; this renderer has nothing they would change.
    public bool useOcclusionCulling = true;
    public bool allowHDR = true;
    public bool allowMSAA = true;

    /// <summary>Width over height of the screen it draws on.</summary>
    public float aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>Whether the camera draws objects on <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => layer is >= 0 and < Layers.Count && (cullingMask & (1 << layer)) != 0;

    /// <summary>Screen pixels (origin bottom-left) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => CameraProjection.WorldToScreenPoint(this, world, Screen.Width, Screen.Height);

    /// <summary>The world point under a screen pixel (origin bottom-left) at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => CameraProjection.ScreenToWorldPoint(this, screen, Screen.Width, Screen.Height);

    /// <summary>The ray from this camera through a screen pixel (origin bottom-left), from the near plane on.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => CameraProjection.ScreenPointToRay(this, screen, Screen.Width, Screen.Height);
}
