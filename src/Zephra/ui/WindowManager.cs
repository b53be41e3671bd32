using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Vessa;

namespace ZephraEngine;

/// <summary>
/// Owns the windows: loads each from its template on first use and keeps it, opens, stacks, closes and
/// destroys windows by name, renders them through its own UI camera, and tells listeners every state
/// change. Windows placed under the manager's object in a scene start cached and hidden.
/// </summary>
public sealed partial class WindowManager : MonoSingleton<WindowManager>
{
    public const string kWindowLoadPath = "Assets/GUI/Windows/";
    public const string kWindowExtension = ".orlet";

    private static IWindowLoader? s_loader;

    public Camera? windowCamera;

    private readonly List<Window> cachedWindows = [];
    private readonly List<Window> openningWindows = [];
    private readonly Dictionary<string, List<Action<Window>>> onLoaded = new(StringComparer.Ordinal);
    private readonly List<Action<string, WindowEvents.WindowState>> windowEventListeners = [];
    private readonly List<Window> layerScratch = [];

    /// <summary>Where window instances come from; the asset manager unless set (null sets it back).</summary>
    [AllowNull]
    public static IWindowLoader Loader
    {
        get => s_loader ?? AssetsManagerWindowLoader.Instance;
        set => s_loader = value;
    }

    /// <summary>Every state change of every window, with the window's name.</summary>
    public event Action<string, WindowEvents.WindowState> windowEvents
    {
        add => windowEventListeners.Add(value);
        remove => windowEventListeners.Remove(value);
    }

    public IReadOnlyList<Window> CachedWindows => cachedWindows;

    /// <summary>The open windows in the order they were opened.</summary>
    public IReadOnlyList<Window> OpenningWindows => openningWindows;

    /// <summary>Whether a load of the name has been started and has not delivered a window.</summary>
    public bool IsLoading(string windowName) => onLoaded.ContainsKey(windowName);

    public void Load(string windowName, Action<Window>? callback)
    {
        ForgetDestroyed();
        var cached = FindIn(cachedWindows, windowName);
        if (cached is not null)
        {
            Utilities.SafeInvoke(callback, cached);
            return;
        }
        if (onLoaded.TryGetValue(windowName, out var waiting))
        {
            if (callback is not null && !waiting.Contains(callback))
                waiting.Add(callback);
            return;
        }
        onLoaded[windowName] = callback is null ? [] : [callback];
        Loader.Instantiate(kWindowLoadPath + windowName + kWindowExtension, Transform, instance => OnWindowArrived(windowName, instance));
    }

    public void Open(string windowName, Action<Window>? callback)
    {
        ForgetDestroyed();
        if (IsOpen(windowName))
            return;
        var cached = FindIn(cachedWindows, windowName);
        if (cached is not null)
            OpenWindow(cached, callback);
        else
            Load(windowName, win => OpenWindow(win, callback));
    }

    public void Close(string windowName, bool isDestroy)
    {
        var win = FindIn(openningWindows, windowName);
        if (win is null)
            return;
        openningWindows.Remove(win);
        CloseWindow(win, isDestroy);
    }

    public void Close(Window? win, bool isDestroy)
    {
        if (!Alive(win) || !openningWindows.Remove(win!))
            return;
        CloseWindow(win!, isDestroy);
    }

    public bool IsOpen(string windowName) => FindIn(openningWindows, windowName) is not null;

    public void Load<T>(Action<T>? callback) where T : Window => Load(typeof(T).Name, Typed(callback));

    public void Open<T>(Action<T>? callback) where T : Window => Open(typeof(T).Name, Typed(callback));

    public void Close<T>(bool isDestroy) where T : Window => Close(typeof(T).Name, isDestroy);

    public bool IsOpen<T>() where T : Window => IsOpen(typeof(T).Name);

    /// <summary>Puts the window over every other on the "TopMost" layer.</summary>
    public void SetTopmost(Window window)
    {
        window.SortingOrder = GetMaxLayer(Vessa.SortingLayers.TopMost);
        window.SortingLayerName = Vessa.SortingLayers.TopMost;
    }

    /// <summary>One above the highest sorting order among the open windows of the layer, and at least 1.</summary>
    public int GetMaxLayer(string sortingLayerName)
    {
        var max = 0;
        foreach (var win in openningWindows)
        {
            if (Alive(win) && win.SortingLayerName == sortingLayerName && win.SortingOrder > max)
                max = win.SortingOrder;
        }
        return max + 1;
    }

    /// <summary>Renumbers the open windows of the layer 0, 1, 2, … keeping their order.</summary>
    public void UpdateLayer(string sortingLayerName)
    {
        layerScratch.Clear();
        foreach (var win in openningWindows)
        {
            if (!Alive(win) || win.SortingLayerName != sortingLayerName)
                continue;
            // Insertion keeps windows of equal order in opening order.
            var at = layerScratch.Count;
            while (at > 0 && layerScratch[at - 1].SortingOrder > win.SortingOrder)
                at--;
            layerScratch.Insert(at, win);
        }
        for (var i = 0; i < layerScratch.Count; i++)
            layerScratch[i].SortingOrder = i;
        layerScratch.Clear();
    }

    /// <summary>The point of the UI plane that shows <paramref name="worldPosition"/> as <paramref name="camera"/> (else the main camera) sees it.</summary>
    public Vector3 CastToUIPosition(Vector3 worldPosition, Camera? camera = null)
    {
        camera ??= CameraManager.MainCamera;
        if (!Alive(windowCamera))
        {
            LogWrapper.LogError("WTF");
            return Vector3.Zero;
        }
        if (camera is null)
        {
            LogWrapper.LogError("[WindowManager][CastToUIPosition] no camera sees the point");
            return Vector3.Zero;
        }
        return windowCamera!.ScreenToWorldPoint(camera.WorldToScreenPoint(worldPosition));
    }

    /// <summary>Makes the UI camera "WindowCamera" under the manager, unless the manager's tree has a camera already.</summary>
    public void CreateCamera()
    {
        if (SceneObject.GetComponentInChildren<Camera>(includeInactive: true) is not null)
            return;
        var go = new SceneObject("WindowCamera");
        go.Transform.SetParent(Transform, worldPositionStays: false);
        go.Layer = Layers.NameToLayer("UI");
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 1000f;
        camera.depth = 10f;
        camera.cullingMask = Layers.GetMask("UI");
        camera.clearFlags = CameraClearFlags.Depth;
        camera.useOcclusionCulling = false;
        camera.allowHDR = false;
        camera.allowMSAA = false;
        windowCamera = camera;
    }

    protected override void OnCreate()
    {
        if (!OnAwake(true))
            return;
        CreateCamera();
        foreach (var win in SceneObject.GetComponentsInChildren<Window>(includeInactive: true))
        {
            win.RenderCamera = windowCamera;
            cachedWindows.Add(win);
            win.Initialize();
            win.SceneObject.SetActive(false);
        }
    }

    internal void Notify(Window win, WindowEvents.WindowState state)
    {
        if (windowEventListeners.Count == 0)
            return;
        var name = win.SceneObject.Name;
        // A listener may add or remove listeners; this change goes to the ones there now.
        foreach (var listener in windowEventListeners.ToArray())
        {
            try
            {
                listener(name, state);
            }
            catch (Exception e)
            {
                LogWrapper.LogException(e);
            }
        }
    }

    private void OnWindowArrived(string windowName, SceneObject? instance)
    {
        if (instance is null || !instance.IsAlive)
        {
            // The name stays listed as loading: later requests only queue, and no second load starts.
            LogWrapper.LogError("Res:" + windowName + " Not Exists");
            return;
        }
        instance.Name = windowName;
        instance.Transform.SetParent(Transform, worldPositionStays: false);
        var win = instance.GetComponent<Window>() ?? instance.AddComponent<LuaWindow>();
        win.RenderCamera = windowCamera;
        cachedWindows.Add(win);
        AdaptUI(win);
        AdaptBackground(win);
        win.Initialize();

        var waiting = onLoaded[windowName];
        onLoaded.Remove(windowName);
        foreach (var callback in waiting)
            Utilities.SafeInvoke(callback, win);
    }

    private void OpenWindow(Window? win, Action<Window>? callback)
    {
        if (Alive(win))
        {
            if (!openningWindows.Contains(win!))
                openningWindows.Add(win!);
            win!.SortingLayerName = Vessa.SortingLayers.Default;
            win.SortingOrder = GetMaxLayer(Vessa.SortingLayers.Default);
            Notify(win, WindowEvents.WindowState.Openning);
            win.Open();
        }
        Utilities.SafeInvoke(callback, win!);
    }

    private void CloseWindow(Window win, bool isDestroy)
    {
        Notify(win, WindowEvents.WindowState.Closing);
        win.CloseInternal();
        UpdateLayer(win.SortingLayerName);
        if (isDestroy)
        {
            cachedWindows.Remove(win);
            Destroy(win.SceneObject);
        }
    }

    // A window's object can go without the manager (the bulk release of a scene change destroys the instances
    // it recorded); such a window is loaded again on its next use.
    private void ForgetDestroyed()
    {
        cachedWindows.RemoveAll(static w => !Alive(w));
        openningWindows.RemoveAll(static w => !Alive(w));
    }

    private static Window? FindIn(List<Window> windows, string windowName)
    {
        foreach (var win in windows)
        {
            if (Alive(win) && win.SceneObject.Name == windowName)
                return win;
        }
        return null;
    }

    private static Action<Window>? Typed<T>(Action<T>? callback) where T : Window =>
        callback is null ? null : win => callback((T)win);
}
