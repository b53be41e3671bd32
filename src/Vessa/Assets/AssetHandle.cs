namespace Vessa;

/// <summary>
/// One load through the asset system: whether it still holds its reference (valid), whether it finished
/// (done), how (status), what it gave (result) or why not (error). <see cref="Completed"/> runs on the main
/// thread in a later frame than the call that started the load; a handle that finished at once (a text from
/// an open bundle, a key the catalogue lacks) is done on return and still calls back in the next frame.
/// Release gives the reference back; a released handle never calls back.
/// </summary>
public class AssetHandle : IAsyncOperation
{
    private List<Delegate>? _completed;
    private bool _done;
    private AssetStatus _status;
    private object? _result;
    private Exception? _error;

    internal AssetHandle(string key, string debugName)
    {
        Key = key;
        DebugName = debugName;
    }

    public string Key { get; }

    /// <summary>"Load Texture2D 'Assets/Art/icon.png'", "Instantiate '...'", for messages.</summary>
    public string DebugName { get; }

    /// <summary>True until the handle is released.</summary>
    public bool IsValid { get; private set; } = true;

    public bool IsDone => _done;

    public AssetStatus Status => _status;

    public object? Result => _result;

    public Exception? Error => _error;

    public float PercentComplete => _done ? 1f : 0f;

    /// <summary>A routine that waits on a released handle stops waiting.</summary>
    bool IAsyncOperation.IsDone => _done || !IsValid;

    /// <summary>Runs once, on the main thread, when the load finishes; added to a finished handle, it runs in the next frame.</summary>
    public event Action<AssetHandle>? Completed
    {
        add => AddCompleted(value);
        remove => RemoveCompleted(value);
    }

    /// <summary>Raised when the handle is released.</summary>
    public event Action<AssetHandle>? Destroyed;

    /// <summary>Gives the reference back: the asset goes when no handle holds it; an instance is destroyed; a scene is unloaded. A second call does nothing.</summary>
    public void Release()
    {
        if (!IsValid)
            return;
        IsValid = false;
        _completed = null;
        ReleaseAction?.Invoke(this);
        ReleaseAction = null;
        var destroyed = Destroyed;
        Destroyed = null;
        destroyed?.Invoke(this);
    }

    public override string ToString() => $"{DebugName} ({(_done ? _status.ToString() : "running")}{(IsValid ? "" : ", released")})";

    /// <summary>What giving the handle back does; set by the asset system.</summary>
    internal Action<AssetHandle>? ReleaseAction { get; set; }

    /// <summary>Finishes and calls back now (the asset system does this in a frame after the start).</summary>
    internal void Finish(AssetStatus status, object? result, Exception? error)
    {
        if (_done || !IsValid)
            return;
        SetOutcome(status, result, error);
        var callbacks = _completed;
        _completed = null;
        if (callbacks is null)
            return;
        foreach (var callback in callbacks)
            InvokeGuarded(callback);
    }

    /// <summary>Finishes in the starting call: done at once, callbacks wait for the next frame.</summary>
    internal void FinishAtOnce(AssetStatus status, object? result, Exception? error)
    {
        if (_done || !IsValid)
            return;
        SetOutcome(status, result, error);
        var callbacks = _completed;
        _completed = null;
        if (callbacks is not null)
        {
            foreach (var callback in callbacks)
                PostCallback(callback);
        }
    }

    /// <summary>Calls one callback; a typed handle passes itself as its own type.</summary>
    protected virtual void Invoke(Delegate callback) => ((Action<AssetHandle>)callback)(this);

    protected void AddCompleted(Delegate? callback)
    {
        if (callback is null || !IsValid)
            return;
        if (_done)
        {
            PostCallback(callback);
            return;
        }
        (_completed ??= []).Add(callback);
    }

    protected void RemoveCompleted(Delegate? callback)
    {
        if (callback is not null)
            _completed?.Remove(callback);
    }

    private void SetOutcome(AssetStatus status, object? result, Exception? error)
    {
        _done = true;
        _status = status;
        _result = status == AssetStatus.Succeeded ? result : null;
        _error = error;
    }

    private void PostCallback(Delegate callback) =>
        MainThread.Post(() =>
        {
            if (IsValid)
                InvokeGuarded(callback);
        });

    private void InvokeGuarded(Delegate callback)
    {
        try
        {
            Invoke(callback);
        }
        catch (Exception e)
        {
            EngineConsole.Error($"A completion callback of {DebugName} failed: {e}");
        }
    }
}
