namespace Vessa.UI;

/// <summary>Listeners in order, with a copy for calling that is made again only after a change.</summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _items = [];
    private TDelegate[]? _snapshot;

    public int Count => _items.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items.Add(listener);
        _snapshot = null;
    }

    /// <summary>Removes the last added match, as delegate removal does.</summary>
    public void Remove(TDelegate listener)
    {
        var i = _items.LastIndexOf(listener);
        if (i < 0)
            return;
        _items.RemoveAt(i);
        _snapshot = null;
    }

    public void Clear()
    {
        _items.Clear();
        _snapshot = null;
    }

    public TDelegate[] Snapshot() => _snapshot ??= [.. _items];
}
