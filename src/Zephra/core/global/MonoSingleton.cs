using Vessa;

/// <summary>
/// The game-side component singleton: as the framework's, with its own roots, and a duplicate is reported
/// on the engine's console as an error.
/// </summary>
public abstract class MonoSingleton<T> : ZephraEngine.ComponentSingleton<T> where T : MonoSingleton<T>
{
    private protected override SceneObject Root(bool dontDestroyOnLoad) =>
        dontDestroyOnLoad ? MonoSingletonParent.DontDestroyRoot : MonoSingletonParent.AutoDestroyRoot;

    private protected override void OnDuplicate() =>
        EngineConsole.Error(string.Format("Can't add more than two '{0}'. Fixes it please!", typeof(T).Name));
}
