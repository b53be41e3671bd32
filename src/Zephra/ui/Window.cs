using Vessa;
using Vessa.UI;

namespace ZephraEngine;

/// <summary>
/// Base of every window: an object with a canvas, shown and hidden by the window manager. Its name is the
/// window's name. Derived windows hook the life-cycle through the virtual operations.
/// </summary>
public class Window : Behaviour
{
    public enum WindowMatchType
    {
        None = 0,
        MacthHeight = 1,
        MacthWidth = 2,
    }

    public enum WindowBGMatchType
    {
        None = 0,
        MacthHeight = 1,
        MacthWidth = 2,
    }

    public WindowMatchType windowMatchType = WindowMatchType.None;
    public WindowBGMatchType windowBgMatchType = WindowBGMatchType.None;

    private Canvas? canvas;
    private CanvasScaler? canvasScaler;

    public Canvas? Canvas
    {
        get
        {
            if (!Alive(canvas))
                canvas = GetComponent<Canvas>();
            return canvas;
        }
    }

    public CanvasScaler? CanvasScaler
    {
        get
        {
            if (!Alive(canvasScaler))
                canvasScaler = GetComponent<CanvasScaler>();
            return canvasScaler;
        }
    }

    /// <summary>The canvas's sorting order; 0 for a window without a canvas.</summary>
    public int SortingOrder
    {
        get => Canvas?.sortingOrder ?? 0;
        set
        {
            if (Canvas is { } c)
                c.sortingOrder = value;
        }
    }

    public string SortingLayerName
    {
        get => Canvas?.sortingLayerName ?? SortingLayers.Default;
        set
        {
            if (Canvas is { } c)
                c.sortingLayerName = value;
        }
    }

    /// <summary>The canvas's camera; setting one also makes the canvas render in front of that camera.</summary>
    public Camera? RenderCamera
    {
        get => Canvas?.worldCamera;
        set
        {
            if (Canvas is not { } c)
                return;
            c.worldCamera = value;
            c.renderMode = CanvasRenderMode.ScreenSpaceCamera;
        }
    }

    /// <summary>Closes this window through the manager, keeping it cached.</summary>
    public void Close()
    {
        if (WindowManager.GetCurrent() is { } manager)
            manager.Close(this, false);
    }

    public void TopMost()
    {
    }

    /// <summary>Runs once when the window has been loaded and adapted; windows start hidden.</summary>
    public virtual void Initialize() => SceneObject.SetActive(false);

    public virtual void Open()
    {
        SceneObject.SetActive(true);
        OnOpened();
    }

    public virtual void CloseInternal()
    {
        SceneObject.SetActive(false);
        OnClosed();
    }

    public virtual void OnClosed() => Notify(WindowEvents.WindowState.Closed);

    public virtual void OnOpened() => Notify(WindowEvents.WindowState.Opened);

    private void Notify(WindowEvents.WindowState state) => WindowManager.GetCurrent()?.Notify(this, state);
}
