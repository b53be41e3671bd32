using Vessa;

namespace Brask;

/// <summary>
/// Several loads as one: done when all are, succeeded when all did, its result the loaded objects in order.
/// Releasing it releases every load. Like a single load, it calls back on the main thread in a later frame.
/// </summary>
public abstract class AssetGroupHandle
{
    private readonly AssetHandle[] _handles;
    private Action<AssetGroupHandle>? _completed;
    private int _pending;

    protected AssetGroupHandle(AssetHandle[] handles)
    {
        _handles = handles;
        _pending = handles.Length;
        foreach (var handle in handles)
            handle.Completed += OnOneCompleted;
        if (_pending == 0)
            MainThread.Post(Finish);
    }

    public IReadOnlyList<AssetHandle> Handles => _handles;

    public bool IsValid { get; private set; } = true;

    public bool IsDone => _pending == 0;

    /// <summary>Running until every load is done; then failed if any load failed.</summary>
    public AssetStatus Status => !IsDone ? AssetStatus.None
        : Array.TrueForAll(_handles, h => h.Status == AssetStatus.Succeeded) ? AssetStatus.Succeeded : AssetStatus.Failed;

    /// <summary>The list of results (null for a failed load), the same list every time; null while running.</summary>
    public abstract object? Result { get; }

    /// <summary>Runs once, when the last load is done.</summary>
    public event Action<AssetGroupHandle>? Completed
    {
        add => _completed += value;
        remove => _completed -= value;
    }

    /// <summary>Raised when the group is released.</summary>
    public event Action<AssetGroupHandle>? Destroyed;

    public void Release()
    {
        if (!IsValid)
            return;
        IsValid = false;
        _completed = null;
        foreach (var handle in _handles)
            handle.Release();
        var destroyed = Destroyed;
        Destroyed = null;
        destroyed?.Invoke(this);
    }

    /// <summary>Called when one load is done, before the group may finish.</summary>
    protected virtual void OnLoaded(AssetHandle handle) { }

    private void OnOneCompleted(AssetHandle handle)
    {
        OnLoaded(handle);
        if (--_pending == 0)
            Finish();
    }

    private void Finish()
    {
        if (!IsValid)
            return;
        var completed = _completed;
        _completed = null;
        completed?.Invoke(this);
    }
}
