using Vessa;

/// <summary>The root objects under which the game-side component singletons are parked, apart from the framework's.</summary>
public static class MonoSingletonParent
{
    private static SceneObject? sDontDestroyRoot;
    private static SceneObject? sAutoDestroyRoot;

    /// <summary>"DontDestroy": made on first use, survives scene loads.</summary>
    public static SceneObject DontDestroyRoot => ZephraEngine.ComponentSingletonSupport.EnsureRoot(ref sDontDestroyRoot, "DontDestroy", keepAlive: true);

    /// <summary>"AutoDestroy": made on first use in the active scene, and goes away with it.</summary>
    public static SceneObject AutoDestroyRoot => ZephraEngine.ComponentSingletonSupport.EnsureRoot(ref sAutoDestroyRoot, "AutoDestroy", keepAlive: false);
}
