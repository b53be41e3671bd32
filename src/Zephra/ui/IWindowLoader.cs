using Vessa;

namespace ZephraEngine;

/// <summary>
/// How the window manager gets a window's object from its template key. The instance (or null when the
/// template can't be made) is handed back on a later frame, on the main thread, exactly once.
/// </summary>
public interface IWindowLoader
{
    void Instantiate(string key, Transform parent, Action<SceneObject?> onDone);
}
