/*
 * Starts the asset system from its catalogue, and loads, unloads and releases scenes. Initialize
 * must succeed first, since it publishes the catalogue, the locator and the resident bundles that
 * later loads read. A scene load has an operation of its own outside the cache, listed in _scenes
 * with its handle until that handle is released. Its document is parsed on a worker, its assets
 * are acquired on the main thread, and the scene is built once they are all done. ReleaseScene
 * undoes this by unloading the scene and giving up the operation's reference.
 */
namespace Vessa;

/// <summary>Starting the asset system, and scenes loaded and unloaded by key.</summary>
internal sealed partial class AssetRuntime
{
    public AssetHandle<IResourceLocator> Initialize()
    {
        var handle = new AssetHandle<IResourceLocator>(AssetCatalog.FileName, "Initialize");
        if (_locator is not null)
        {
            var locator = _locator;
            // Finishes through Deliver even though the answer is known, so the caller can still
            // add a Completed callback.
            Deliver(() => handle.Finish(AssetStatus.Succeeded, locator, null));
            return handle;
        }
        // Calls made while a start is running join it: one operation finishes all their handles,
        // and the first handle is the one reported on failure.
        if (_init is null)
            StartInit();
        _init!.Waiting.Add(handle);
        _init.Origin ??= handle;
        return handle;
    }

    private void StartInit()
    {
        // Kept for the bundles opened later, which are resolved against the same folder as the
        // catalogue.
        _runtimePath = AssetSystem.RuntimePath;
        var path = ResolvePath(Path.Combine(_runtimePath, AssetCatalog.FileName));
        // Not shared and never released: its handles hold nothing.
        var op = _init = new AssetOperation(++_nextId, AssetCatalog.FileName, typeof(IResourceLocator), AssetKind.Text, "Initialize", cached: false) { References = 1 };
        // Takes two trips to a worker, one to read the catalogue and one to open bundles. The step
        // between them runs on the main thread, and so do its ResolvePath calls.
        RunOnWorker(op, () => ReadCatalog(path), catalog =>
        {
            // Resident bundles are opened before the system reports ready, so that scripts load at once.
            var resident = catalog.Bundles.Where(b => b.Resident)
                .Select(b => new BundleArchive(b.Name, ResolvePath(Path.Combine(_runtimePath, b.Name)), resident: true))
                .ToList();
            RunOnWorker(op, () =>
            {
                try
                {
                    foreach (var bundle in resident)
                        bundle.EnsureOpen();
                }
                catch
                {
                    // Opening is all or nothing: if the third bundle fails, the first two are
                    // closed again before the error fails the start.
                    foreach (var bundle in resident)
                        bundle.Close();
                    throw;
                }
                return resident;
            }, opened =>
            {
                // Published only after every resident bundle is open. Until then _catalog is null
                // and Check turns loads away.
                _catalog = catalog;
                _locator = CatalogLocator.Build(catalog, _runtimePath);
                foreach (var bundle in opened)
                {
                    // The system's own reference, which no load gives back.
                    bundle.References = 1;
                    _bundles[bundle.Name] = bundle;
                }
                _init = null;
                Complete(op, _locator);
            });
        });
        // Success clears _init above; this clears it after a failure, so that a later Initialize
        // call starts afresh.
        op.Continuations.Add(() =>
        {
            if (op.Status == AssetStatus.Failed)
                _init = null;
        });
    }

    /// <summary>
    /// Runs on a worker. Read errors and damaged data become an AssetException naming the path,
    /// which Wrap passes on unchanged.
    /// </summary>
    private static AssetCatalog ReadCatalog(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(AssetCatalog.FileName, $"The catalogue can't be read from {path}: {e.Message}", e);
        }
        try
        {
            return AssetCatalog.Parse(bytes);
        }
        catch (InvalidDataException e)
        {
            throw new AssetException(AssetCatalog.FileName, $"The catalogue {path} is damaged: {e.Message}", e);
        }
    }

    public AssetHandle<Scene> LoadScene(string key, LoadSceneMode mode)
    {
        var handle = new AssetHandle<Scene>(key ?? "", $"Load scene '{key}' ({mode})");
        // Requesting Scene makes Check reject a key of another kind, so entry is a scene from here
        // on.
        if (!Check(handle, typeof(Scene), out var entry, out _, out _))
            return handle;
        return StartScene(handle, entry, null, mode);
    }

    /// <summary>Reads the scene's document from its bundle (holding the bundles of <paramref name="scope"/>), loads what it names and builds it.</summary>
    private AssetHandle<Scene> StartScene(AssetHandle<Scene> handle, CatalogEntry entry, IReadOnlyList<string>? scope, LoadSceneMode mode)
    {
        var key = entry.Key;
        // Never cached, so loading a key twice builds two scenes. The single reference belongs to
        // the handle.
        var op = new AssetOperation(++_nextId, key, typeof(Scene), AssetKind.Scene, handle.DebugName, cached: false) { References = 1, Origin = handle, Source = entry.Bundle };
        handle.ReleaseAction = _ => ReleaseScene(op);
        _scenes.Add((op, handle));
        try
        {
            HoldScope(op, scope);
            var bundle = op.Bundle = AcquireBundle(entry.Bundle);
            RunOnWorker(op, () =>
            {
                OpenScope(op);
                var document = SceneDocument.Parse(bundle.Read(key), key);
                return (Document: document, Refs: DocumentAssetRefs.Of(document));
            }, parsed =>
            {
                var resolver = AcquireDocumentDependencies(op, key, parsed.Refs);
                WhenDependenciesDone(op, () =>
                {
                    var built = parsed.Document.Build(mode, resolver);
                    Complete(op, built.Scene);
                    // Old scenes are dropped only after the new one holds its assets, so a texture
                    // both use goes from one reference to two and back to one, and isn't loaded
                    // again.
                    if (mode == LoadSceneMode.Single)
                        DropReplacedScenes(op);
                });
            });
        }
        catch (Exception e)
        {
            Fail(op, Wrap(op, e));
        }
        // Only a failure in the block above can have finished the operation by now; a success
        // arrives later from the worker.
        if (op.IsDone)
            handle.FinishAtOnce(op.Status, op.Result, op.Error);
        else
            op.Waiting.Add(handle);
        return handle;
    }

    /// <summary>Unloads a scene loaded by key, in the next frame; the returned handle gives the unloaded scene.</summary>
    public AssetHandle<Scene> UnloadScene(AssetHandle sceneHandle, bool releaseHandle)
    {
        var handle = new AssetHandle<Scene>(sceneHandle.Key, $"Unload scene '{sceneHandle.Key}'");
        if (!sceneHandle.IsValid || sceneHandle.Result is not Scene scene || !_scenes.Exists(s => s.Handle == sceneHandle))
            return FailAtOnce(handle, new AssetException(sceneHandle.Key, $"{sceneHandle.DebugName} is not a loaded scene of the asset system (released, failed or still loading)."));
        Deliver(() =>
        {
            // Checked again because the scene may have been unloaded since the call.
            if (scene.IsLoaded)
                SceneManager.UnloadScene(scene);
            // Without this the scene handle keeps its reference, and the scene's bundle and assets
            // stay held until it is released.
            if (releaseHandle)
                sceneHandle.Release();
            handle.Finish(AssetStatus.Succeeded, scene, null);
        });
        return handle;
    }

    /// <summary>
    /// Compares by reference. A scene still loading has no result yet and isn't found.
    /// </summary>
    public AssetHandle? SceneHandleOf(Scene scene)
    {
        foreach (var (op, handle) in _scenes)
        {
            if (op.Result == scene)
                return handle;
        }
        return null;
    }

    /// <summary>
    /// The scene is unloaded before its assets can be freed. If it is still loading, the operation
    /// is freed at its next main-thread step, and the scene isn't built.
    /// </summary>
    private void ReleaseScene(AssetOperation op)
    {
        _scenes.RemoveAll(s => s.Op == op);
        if (op.Result is Scene { IsLoaded: true } scene)
            SceneManager.UnloadScene(scene);
        ReleaseRef(op);
    }

    /// <summary>A single-mode load unloaded the other scenes: their handles and what they held go too, and so do instances that went with them.</summary>
    private void DropReplacedScenes(AssetOperation loaded)
    {
        // Iterates over a copy, as Release removes the entry from _scenes. Loads still running
        // have no result and are left alone.
        foreach (var (op, handle) in _scenes.ToArray())
        {
            if (op != loaded && op.Result is Scene { IsLoaded: false })
                handle.Release();
        }
        foreach (var (instance, handle) in _instances.ToArray())
        {
            if (!instance.IsAlive)
                handle.Release();
        }
    }
}
