/*
 * Base class that gives each rendering test a clean engine and builds its scene objects. xUnit
 * makes a new instance per test, so the constructor and Dispose run around each one and keep
 * static state such as sorting layers from leaking into the next. Camera and sprite helpers share
 * one scale, 100 pixels per unit.
 */
using System.Numerics;

namespace Vessa.Raylib.Tests.Rendering;

/// <summary>A fresh engine on a 540 × 960 screen, and helpers to put cameras and sprites in it.</summary>
public abstract class RenderingTest : IDisposable
{
    protected const int Width = 540;
    protected const int Height = 960;

    protected RenderingTest()
    {
        Engine.Reset();
        Screen.SetSize(Width, Height);
        SortingLayers.ResetToDefaults();
    }

    public virtual void Dispose()
    {
        Engine.Reset();
        SortingLayers.ResetToDefaults();
        GC.SuppressFinalize(this);
    }

    protected static Camera MakeCamera(string name, float depth = 0f, Vector3? position = null, bool orthographic = true)
    {
        var o = new SceneObject(name);
        // Ten units back on z, so that sprites at z 0 lie in front of the camera.
        o.Transform.Position = position ?? new Vector3(0f, 0f, -10f);
        var camera = o.AddComponent<Camera>();
        camera.depth = depth;
        camera.orthographic = orthographic;
        // This is half the view's height: 960 / 200 = 4.8 units for 480 pixels.
        camera.orthographicSize = Height / 200f;
        return camera;
    }

    /// <summary>A sprite of <paramref name="pixels"/> square at 100 pixels per unit, centred on its position.</summary>
    protected static SpriteRenderer MakeSprite(string name, Vector3 position, int order = 0, string layer = SortingLayers.Default, int pixels = 100)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var renderer = o.AddComponent<SpriteRenderer>();
        // A texture of its own for each sprite lets a test destroy one without touching the
        // others.
        renderer.sprite = Sprite.Create(new Texture2D(pixels, pixels, name));
        renderer.sortingOrder = order;
        renderer.sortingLayerName = layer;
        return renderer;
    }
}
