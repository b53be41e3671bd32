using System.Numerics;
using Vessa;
using Vessa.UI;

namespace Zephra.Client.Tests;

/// <summary>
/// The gallery built on the headless host (540 × 960 unless given), as the program builds it, with a mouse to
/// work it and the screen rectangles of its parts (pixels, origin bottom-left).
/// </summary>
public sealed class GalleryHarness : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    public GalleryHarness(int width = Width, int height = Height)
    {
        EngineConsole.PrintToStandardStreams = false;
        Engine.Reset();
        Host = new HeadlessHost(width, height);
        Scene = GalleryScene.Build();
        Window = Scene.RootObjects.Single(o => o.Name == "UIRoot").Transform.Find(GalleryScene.WindowName)!.SceneObject;
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public SceneObject Window { get; }

    public GalleryController Controller => Window.GetComponent<GalleryController>()!;

    public SceneObject Part(string path) => Window.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no '{path}' in the gallery");

    public T Part<T>(string path) where T : Component => Part(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Where a part's rectangle is on the screen after a UI pass.</summary>
    public Rect ScreenRect(string path) => ScreenRect(Part(path).RectTransform!);

    public static Rect ScreenRect(RectTransform rt)
    {
        Canvas.ForceUpdateCanvases();
        var r = rt.Rect;
        var a = RectTransformUtility.LocalToScreenPoint(rt, new Vector2(r.X, r.Y));
        var b = RectTransformUtility.LocalToScreenPoint(rt, new Vector2(r.XMax, r.YMax));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Moves the mouse there, presses and releases, a frame each.</summary>
    public void ClickAt(Vector2 p)
    {
        Host.Input.MoveMouse(p.X, p.Y);
        Host.Step();
        Host.Input.PressMouse();
        Host.Step();
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    public void Click(string path) => ClickAt(ScreenRect(path).Center);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over some frames, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Host.Input.MoveMouse(from.X, from.Y);
        Host.Step();
        Host.Input.PressMouse();
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Host.Input.MoveMouse(p.X, p.Y);
            Host.Step();
        }
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    public void Dispose()
    {
        Engine.Reset();
        EngineConsole.PrintToStandardStreams = true;
    }
}
