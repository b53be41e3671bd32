using Vessa;
using Vessa.Lua;

namespace ZephraEngine;

/// <summary>What the overlay tells about the running game: the current scene, the open windows, the Lua heap size.</summary>
public sealed record GameStatus(string Scene, IReadOnlyList<string> Windows, long? LuaHeapBytes)
{
    /// <summary>Reads the status now; <paramref name="lua"/> is the environment whose heap is measured, or null.</summary>
    public static GameStatus Read(LuaState? lua)
    {
        var windows = new List<string>();
        if (WindowManager.GetCurrent() is { } manager)
        {
            foreach (var window in manager.OpenningWindows)
            {
                if (window.IsAlive)
                    windows.Add(window.Name);
            }
        }
        long? heap = lua is { IsDisposed: false } ? lua.HeapBytes : null;
        return new GameStatus(SceneManager.ActiveScene.Name, windows, heap);
    }
}
