namespace Vessa;

/// <summary>A load whose result is a <typeparamref name="T"/>.</summary>
public sealed class AssetHandle<T> : AssetHandle where T : class
{
    internal AssetHandle(string key, string debugName) : base(key, debugName) { }

    public new T? Result => (T?)base.Result;

    /// <summary>Runs once, on the main thread, when the load finishes; added to a finished handle, it runs in the next frame.</summary>
    public new event Action<AssetHandle<T>>? Completed
    {
        add => AddCompleted(value);
        remove => RemoveCompleted(value);
    }

    protected override void Invoke(Delegate callback)
    {
        if (callback is Action<AssetHandle<T>> typed)
            typed(this);
        else
            base.Invoke(callback);
    }
}
