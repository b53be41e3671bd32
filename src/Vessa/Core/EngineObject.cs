using System.Numerics;

namespace Vessa;

/// <summary>Base of everything the engine tracks by identity: scene objects, components and assets.</summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private bool _destroyed;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public virtual string Name { get; set; }

    /// <summary>Unique for the life of the process.</summary>
    public int InstanceId { get; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>True once <see cref="Destroy"/> has queued the object to go at the end of this frame; it is still alive until then.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Null-safe alive test.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>Destroys the object at the end of the current frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (Alive(obj))
            Engine.ScheduleDestroy(obj!, delaySeconds);
    }

    /// <summary>Destroys the object now, running its disabled and destroyed callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (Alive(obj))
            obj!.DestroyNow();
    }

    /// <summary>Moves a scene object's root out of its scene so that scene loads keep it.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is not null && so.IsAlive)
            SceneManager.MoveToDontDestroy(so.Transform.Root.SceneObject);
    }

    /// <summary>Copies an object tree (or the tree of a component's object); references inside the tree point to the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, worldPositionStays, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, false, (position, rotation));

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>Set while the object's tree is being torn down, so that callbacks can't start a second teardown.</summary>
    internal bool Destroying { get; set; }

    /// <summary>Tears the object down at once. Assets override this to free what they hold.</summary>
    internal virtual void DestroyNow() => MarkDestroyed();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
