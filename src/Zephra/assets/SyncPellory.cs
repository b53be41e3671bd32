using Vessa;

namespace Brask;

/// <summary>
/// Loads and instantiates by key synchronously, for callers that can't wait a frame. The asset system
/// serves at once only what needs no reading (a text of an open bundle); anything else fails with
/// <see cref="SyncLoadException"/> and its load is given back.
/// </summary>
public static class SyncPellory
{
    /// <summary>Set once the asset manager has started the asset system; stays set.</summary>
    public static bool Ready { get; private set; }

    public static void InitDone() => Ready = true;

    /// <summary>The asset under <paramref name="key"/>; the caller holds its reference until it releases the asset.</summary>
    /// <exception cref="SyncLoadException">Not initialised, not there at once, or failed.</exception>
    public static TObject LoadAsset<TObject>(string key) where TObject : class
    {
        EnsureReady();
        var handle = AssetSystem.LoadAssetAsync<TObject>(key);
        if (!handle.IsDone)
        {
            handle.Release();
            throw new SyncLoadException("Sync LoadAsset failed to load in a sync way! " + key);
        }
        if (handle.Result is { } result)
            return result;
        handle.Release();
        throw new SyncLoadException(WithError("Sync LoadAsset has null result " + key, handle));
    }

    /// <summary>An instance of the template under <paramref name="key"/>, tracked by the asset system.</summary>
    /// <exception cref="SyncLoadException">Not initialised, not made at once, or failed.</exception>
    public static SceneObject Instantiate(string key, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        EnsureReady();
        var handle = AssetSystem.InstantiateAsync(key, parent, instantiateInWorldSpace);
        if (!handle.IsDone)
        {
            handle.Release();
            throw new SyncLoadException("Sync Instantiate failed to finish! " + key);
        }
        if (handle.Result is { } instance)
            return instance;
        handle.Release();
        throw new SyncLoadException(WithError("Sync Instantiate has null result " + key, handle));
    }

    internal static void Reset() => Ready = false;

    private static void EnsureReady()
    {
        if (!Ready)
            throw new SyncLoadException("Whoa there friend!  We haven't init'd yet!");
    }

    private static string WithError(string message, AssetHandle handle) =>
        handle.Error is { } error ? message + " Exception: " + error.Message : message;
}
