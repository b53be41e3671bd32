using System.Numerics;
using Vessa;
using Vessa.Tests.Support;
using Vessa.UI;

namespace Vessa.Tests.UI;

/// <summary>Engine tests with UI: a screen of 540 x 960, helpers to build canvases and widgets, and a mouse.</summary>
public abstract class UITest : EngineTest
{
    protected UITest()
    {
        SortingLayers.ResetToDefaults();
    }

    protected ScriptedInputSource Mouse => Host.Input;

    protected static Canvas MakeCanvas(string name = "Canvas", int order = 0, string layer = "Default", bool raycaster = true)
    {
        var o = new SceneObject(name, typeof(RectTransform), typeof(Canvas));
        if (raycaster)
            o.AddComponent<GraphicRaycaster>();
        var canvas = o.GetComponent<Canvas>()!;
        canvas.sortingOrder = order;
        canvas.sortingLayerName = layer;
        return canvas;
    }

    protected static EventSystem MakeEventSystem() => new SceneObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>()!;

    /// <summary>A child rectangle anchored at its parent's lower-left corner, pivot lower-left, at (x, y) with a size.</summary>
    protected static SceneObject Child(Transform parent, string name, float x, float y, float w, float h, params Type[] components)
    {
        var o = new SceneObject(name, [typeof(RectTransform), .. components]);
        o.Transform.SetParent(parent, worldPositionStays: false);
        var rt = o.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    protected static T Add<T>(Transform parent, string name, float x, float y, float w, float h) where T : Component, new() =>
        Child(parent, name, x, y, w, h, typeof(T)).GetComponent<T>()!;

    /// <summary>A rectangle's corners on the screen after a UI pass: lower-left to upper-right.</summary>
    protected static Rect ScreenRect(RectTransform rt)
    {
        Canvas.ForceUpdateCanvases();
        var r = rt.Rect;
        var a = RectTransformUtility.LocalToScreenPoint(rt, new Vector2(r.X, r.Y));
        var b = RectTransformUtility.LocalToScreenPoint(rt, new Vector2(r.XMax, r.YMax));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    protected static void AssertRect(Rect expected, Rect actual, int precision = 3)
    {
        Assert.Equal(expected.X, actual.X, precision);
        Assert.Equal(expected.Y, actual.Y, precision);
        Assert.Equal(expected.Width, actual.Width, precision);
        Assert.Equal(expected.Height, actual.Height, precision);
    }

    protected void MoveTo(float x, float y) => Mouse.MoveMouse(x, y);

    /// <summary>Moves there, then presses and releases over two frames.</summary>
    protected void ClickAt(float x, float y)
    {
        Mouse.MoveMouse(x, y);
        Host.Step();
        Mouse.PressMouse();
        Host.Step();
        Mouse.ReleaseMouse();
        Host.Step();
    }

    /// <summary>Presses at the start, moves in <paramref name="steps"/> frames to the end, releases.</summary>
    protected void DragFrom(Vector2 from, Vector2 to, int steps = 5)
    {
        Mouse.MoveMouse(from.X, from.Y);
        Host.Step();
        Mouse.PressMouse();
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Mouse.MoveMouse(p.X, p.Y);
            Host.Step();
        }
        Mouse.ReleaseMouse();
        Host.Step();
    }
}
