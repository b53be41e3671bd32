using Vessa;

namespace ZephraEngine;

/// <summary>
/// A component that exists once per process, reached by its type. <see cref="ComponentSingleton{T}.Get"/> finds
/// an active one or makes one. On creation the component registers itself through
/// <see cref="ComponentSingleton{T}.OnAwake"/> (the default handler keeps it under the "AutoDestroy" root); a
/// later duplicate destroys its own object.
/// </summary>
public abstract class MonoSingleton<T> : ComponentSingleton<T> where T : MonoSingleton<T>
{
    /// <summary>Takes the role from any other live instance, whose object is destroyed.</summary>
    protected bool OnAwakeDestroyExist(bool dontDestroyOnLoad)
    {
        if (Alive(sInstance) && !ReferenceEquals(sInstance, this))
            Destroy(sInstance!.SceneObject);
        sInstance = null;
        Hold(dontDestroyOnLoad);
        return true;
    }

    /// <summary>Same as <see cref="OnAwakeDestroyExist"/>.</summary>
    protected bool OnAwakeAndReplace(bool dontDestroyOnLoad) => OnAwakeDestroyExist(dontDestroyOnLoad);

    private protected override SceneObject Root(bool dontDestroyOnLoad) =>
        dontDestroyOnLoad ? MonoSingletonParent.DontDestroyRoot : MonoSingletonParent.AutoDestroyRoot;
}
