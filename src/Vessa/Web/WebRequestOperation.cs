namespace Vessa;

/// <summary>A sent web request as something to wait for: routines yield it; <see cref="Completed"/> runs on the main thread.</summary>
public sealed class WebRequestOperation : IAsyncOperation
{
    private Action<WebRequestOperation>? _completed;

    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone => Request.IsDone;

    public float Progress => Request.DownloadProgress;

    /// <summary>Runs once when the request ends; added after the end, it runs at once.</summary>
    public event Action<WebRequestOperation>? Completed
    {
        add
        {
            if (value is null)
                return;
            if (IsDone)
                Invoke(value);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    internal void RaiseCompleted()
    {
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
            return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
            Invoke(handler);
    }

    private void Invoke(Action<WebRequestOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            EngineConsole.Error($"WebRequest {Request.Url}: a completion handler failed: {e}");
        }
    }
}
