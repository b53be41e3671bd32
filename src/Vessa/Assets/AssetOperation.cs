namespace Vessa;

/// <summary>
/// The shared load of one key as one type: every handle of that load holds one reference, and so does every
/// asset that needs it (a template needs its textures). The asset goes when the last reference goes.
/// </summary>
internal sealed class AssetOperation(int id, string key, Type product, AssetKind kind, string debugName, bool cached)
{
    public int Id { get; } = id;
    public string Key { get; } = key;
    public Type Product { get; } = product;
    public AssetKind Kind { get; } = kind;
    public string DebugName { get; } = debugName;

    /// <summary>Cached loads are shared by later loads of the same key and type; scenes and instances are not.</summary>
    public bool Cached { get; } = cached;

    public AssetStatus Status { get; set; }
    public bool IsDone => Status != AssetStatus.None;
    public object? Result { get; set; }
    public Exception? Error { get; set; }

    /// <summary>False when the result belongs to another asset (a sprite of an atlas), so releasing it destroys nothing.</summary>
    public bool OwnsResult { get; set; } = true;

    public int References { get; set; }
    public bool Freed { get; set; }

    /// <summary>The bundle the entry is read from (a catalogue name or a file path); part of what the load is shared by.</summary>
    public string Source { get; init; } = "";

    public BundleArchive? Bundle { get; set; }

    /// <summary>The bundles of a location that the load holds and finds the assets it names in (empty for catalogue loads).</summary>
    public List<BundleArchive> Scope { get; } = [];
    public List<AssetOperation> Dependencies { get; } = [];

    /// <summary>Handles to finish when the load does.</summary>
    public List<AssetHandle> Waiting { get; } = [];

    /// <summary>Handles that hold a reference, oldest first.</summary>
    public List<AssetHandle> Holders { get; } = [];

    /// <summary>Loads that wait for this one (a sprite for its texture).</summary>
    public List<Action> Continuations { get; } = [];

    /// <summary>The first handle, named to the exception handler when the load fails.</summary>
    public AssetHandle? Origin { get; set; }
}
