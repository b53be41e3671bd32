namespace Vessa;

/// <summary>An unload of a scene that ends in a later frame; <see cref="Completed"/> runs once it has.</summary>
public sealed class SceneUnloadOperation : IAsyncOperation
{
    private Action<SceneUnloadOperation>? _completed;

    internal SceneUnloadOperation(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public bool IsDone { get; private set; }

    /// <summary>Whether this operation unloaded the scene (false when it was gone already).</summary>
    public bool Unloaded { get; private set; }

    /// <summary>Runs when the unload is done; at once when it is done already.</summary>
    public event Action<SceneUnloadOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(bool unloaded)
    {
        if (IsDone)
            return;
        IsDone = true;
        Unloaded = unloaded;
        var completed = _completed;
        _completed = null;
        completed?.Invoke(this);
    }
}
