namespace Vessa;

/// <summary>A camera: cameras draw in order of depth, and the clear flags say what each starts from.</summary>
public sealed class Camera : Behaviour
{
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public bool orthographic = true;
    public float orthographicSize = 5f;
    public float fieldOfView = 60f;

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;
}
