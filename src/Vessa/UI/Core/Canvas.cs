using System.Numerics;

namespace Vessa.UI;

/// <summary>
/// The root of a UI tree. A root canvas covers the screen: its rectangle is the screen size divided by
/// <see cref="scaleFactor"/>, over everything (overlay) or in front of <see cref="worldCamera"/> at
/// <see cref="planeDistance"/>. Canvases draw by sorting layer, then <see cref="sortingOrder"/>, then camera
/// depth, then tree order; a nested canvas draws inside its parent's order unless it has
/// <see cref="overrideSorting"/>, when it sorts on its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public string sortingLayerName = SortingLayers.Default;
    public int sortingOrder;
    public bool overrideSorting;

    /// <summary>Screen pixels per canvas unit; a canvas scaler on the object sets it each frame.</summary>
    public float scaleFactor = 1f;

    public float referencePixelsPerUnit = 100f;

    private static readonly List<Canvas> s_enabled = [];

    /// <summary>Canvases enabled on active objects, in the order they were enabled.</summary>
    internal static List<Canvas> EnabledCanvases => s_enabled;

    /// <summary>Draw position among the canvases of the last UI pass.</summary>
    public int renderOrder { get; internal set; }

    public bool isRootCanvas => ParentCanvas is null;

    /// <summary>The top canvas of this one's tree.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p)
                c = p;
            return c;
        }
    }

    /// <summary>The canvas whose order this one draws in: itself when it is a root or overrides sorting.</summary>
    public Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.overrideSorting && c.ParentCanvas is { } p)
                c = p;
            return c;
        }
    }

    public int sortingLayerID => SortingLayers.IndexOf(SortingCanvas.sortingLayerName);

    /// <summary>The camera pointer events on this canvas are seen through; null for overlay canvases.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = rootCanvas;
            return root.renderMode == CanvasRenderMode.ScreenSpaceCamera && root.worldCamera is { } cam && cam.IsActiveAndEnabled ? cam : null;
        }
    }

    public RectTransform rectTransform => SceneObject.RectTransform ?? (RectTransform)SceneObject.AddComponent(typeof(RectTransform));

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => Transform.Parent is { } p ? NearestOf(p.SceneObject) : null;

    /// <summary>Lays out and orders every canvas now, as the draw does.</summary>
    public static void ForceUpdateCanvases() => UIFrame.Update();

    /// <summary>The nearest enabled canvas on <paramref name="obj"/> or above it.</summary>
    public static Canvas? NearestOf(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas c && c.Enabled && c.IsAlive)
                    return c;
            }
        }
        return null;
    }

    /// <summary>Canvas space to screen pixels for a root canvas: its own space scaled and centred on the screen.</summary>
    internal Matrix4x4 WorldToScreen()
    {
        var s = scaleFactor > 0f && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
        return Transform.WorldToLocalMatrix * Matrix4x4.CreateScale(s, s, 1f) *
            Matrix4x4.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
    }

    /// <summary>Sizes a root canvas to the screen and puts it where its render mode says.</summary>
    internal void PlaceAsRoot()
    {
        var s = scaleFactor > 0f && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
        var rt = rectTransform;
        var size = new Vector2(Screen.Width / s, Screen.Height / s);
        var half = new Vector2(0.5f, 0.5f);
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
        }
        if (rt.Pivot != half)
            rt.Pivot = half;
        if (rt.SizeDelta != size)
            rt.SizeDelta = size;

        Vector3 position;
        Quaternion rotation;
        float unitScale;
        var cam = renderMode == CanvasRenderMode.ScreenSpaceCamera && worldCamera is { } c && c.IsActiveAndEnabled ? c : null;
        if (cam is null)
        {
            position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
            rotation = Quaternion.Identity;
            unitScale = s;
        }
        else
        {
            var ct = cam.Transform;
            rotation = ct.Rotation;
            position = ct.Position + Vector3.Transform(Vector3.UnitZ, rotation) * planeDistance;
            var viewHeight = cam.orthographic
                ? cam.orthographicSize * 2f
                : 2f * planeDistance * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
            unitScale = viewHeight / Screen.Height * s;
        }
        var t = Transform;
        if (t.Position != position)
            t.Position = position;
        if (t.Rotation != rotation)
            t.Rotation = rotation;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(
            parentScale.X == 0f ? unitScale : unitScale / parentScale.X,
            parentScale.Y == 0f ? unitScale : unitScale / parentScale.Y,
            parentScale.Z == 0f ? 1f : 1f / parentScale.Z);
        if (t.LocalScale != local)
            t.LocalScale = local;
    }

    // Lays the UI out at the end of every frame, so that rectangles are current even where nothing draws.
    // One canvas (the first enabled root) runs it for all.
    protected internal override void OnLateUpdate()
    {
        foreach (var c in s_enabled)
        {
            if (c.IsActiveAndEnabled && c.isRootCanvas)
            {
                if (c == this)
                    UIFrame.Update();
                return;
            }
        }
    }

    protected internal override void OnEnable()
    {
        if (!s_enabled.Contains(this))
            s_enabled.Add(this);
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);

    protected internal override void OnDestroy() => s_enabled.Remove(this);
}
