namespace Vessa;

/// <summary>
/// The state behind <see cref="AssetSystem"/>: the catalogue, the open bundles, the shared loads and their
/// references, the tracked instances and scenes. Main thread only; workers read and decode, and hand their
/// results back through <see cref="MainThread.Post"/>.
/// </summary>
internal sealed partial class AssetRuntime
{
    private readonly Dictionary<(string Key, Type Product, string Source), AssetOperation> _cache = [];
    private readonly Dictionary<object, AssetOperation> _byResult = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, AssetHandle> _instances = new(ReferenceEqualityComparer.Instance);
    private readonly List<(AssetOperation Op, AssetHandle Handle)> _scenes = [];
    private readonly Dictionary<string, BundleArchive> _bundles = new(StringComparer.Ordinal);
    private readonly List<Action> _held = [];
    private AssetCatalog? _catalog;
    private ResourceLocator? _locator;
    private AssetOperation? _init;
    private string _runtimePath = "";
    private int _nextId;

    public bool Disposed { get; private set; }

    public AssetCatalog? Catalog => _catalog;

    public IResourceLocator? Locator => _locator;

    public int InstanceCount => _instances.Count;

    public IReadOnlyList<AssetOperationInfo> Operations()
    {
        var list = new List<AssetOperationInfo>();
        foreach (var op in _cache.Values)
            list.Add(Info(op));
        foreach (var (op, _) in _scenes)
            list.Add(Info(op));
        return list;
    }

    public void Dispose()
    {
        Disposed = true;
        foreach (var bundle in _bundles.Values)
            bundle.Close();
        _bundles.Clear();
        _cache.Clear();
        _byResult.Clear();
        _instances.Clear();
        _scenes.Clear();
    }

    // ---- loads of assets ----

    public AssetHandle<T> LoadAsset<T>(string key) where T : class
    {
        var handle = new AssetHandle<T>(key ?? "", $"Load {typeof(T).Name} '{key}'");
        if (!Check(handle, typeof(T), out var entry, out var sub, out var product))
            return handle;
        if (entry.Kind == AssetKind.Scene)
            return FailAtOnce(handle, new AssetException(key!, $"'{key}' is a scene: load it with LoadSceneAsync."));
        var op = Acquire(key!, entry, sub, product);
        Hold(op, handle);
        return handle;
    }

    public AssetHandle<SceneObject> Instantiate(string key, Transform? parent, bool inWorldSpace)
    {
        var handle = new AssetHandle<SceneObject>(key ?? "", $"Instantiate '{key}'");
        if (!Check(handle, typeof(SceneObject), out var entry, out var sub, out var product))
            return handle;
        var op = Acquire(key!, entry, sub, product);
        SceneObject? instance = null;
        handle.ReleaseAction = _ =>
        {
            if (instance is not null)
            {
                _instances.Remove(instance);
                EngineObject.Destroy(instance);
            }
            ReleaseRef(op);
        };
        void Make()
        {
            if (Disposed || !handle.IsValid)
                return;
            if (op.Status != AssetStatus.Succeeded)
            {
                handle.Finish(AssetStatus.Failed, null, op.Error);
                return;
            }
            if (parent is not null && !parent.IsAlive)
            {
                handle.Finish(AssetStatus.Failed, null, new AssetException(key!, $"The parent of '{key}' was destroyed before the instance was made."));
                return;
            }
            try
            {
                instance = EngineObject.Instantiate((SceneObject)op.Result!, parent, inWorldSpace);
            }
            catch (Exception e)
            {
                handle.Finish(AssetStatus.Failed, null, new AssetException(key!, $"'{key}' can't be instantiated: {e.Message}", e));
                return;
            }
            _instances[instance] = handle;
            handle.Finish(AssetStatus.Succeeded, instance, null);
        }
        if (op.IsDone)
            Deliver(Make);
        else
            op.Continuations.Add(Make);
        return handle;
    }

    /// <summary>Releases one reference of an asset (the most recent handle that holds it), or an instance.</summary>
    public bool Release(EngineObject asset)
    {
        if (asset is SceneObject so && _instances.TryGetValue(so, out var instanceHandle))
        {
            instanceHandle.Release();
            return true;
        }
        if (_byResult.TryGetValue(asset, out var op))
        {
            for (var i = op.Holders.Count - 1; i >= 0; i--)
            {
                if (op.Holders[i].IsValid)
                {
                    op.Holders[i].Release();
                    return true;
                }
            }
            EngineConsole.Warning($"'{op.Key}' is held only by the assets that need it; there is no load of it to release.");
            return false;
        }
        EngineConsole.Warning($"{asset} wasn't loaded through the asset system (or is already released); there is nothing to release.");
        return false;
    }

    public bool ReleaseInstance(SceneObject instance)
    {
        if (!_instances.TryGetValue(instance, out var handle))
            return false;
        handle.Release();
        return true;
    }

    // ---- references ----

    /// <summary>
    /// The shared load of the key as the product, started when there is none; takes one reference. A load with
    /// a <paramref name="scope"/> (bundle files of a location) holds those bundles, and the assets it names are
    /// looked for in them before the catalogue.
    /// </summary>
    private AssetOperation Acquire(string key, CatalogEntry entry, string? sub, Type product, IReadOnlyList<string>? scope = null)
    {
        if (_cache.TryGetValue((key, product, entry.Bundle), out var op))
        {
            // An asset destroyed from outside (a texture pool unloading it, say) is loaded afresh; its old
            // holders keep the old operation until they release it.
            if (!(op.IsDone && op.Result is EngineObject { IsAlive: false }))
            {
                op.References++;
                return op;
            }
            _cache.Remove((key, product, entry.Bundle));
        }
        op = new AssetOperation(++_nextId, key, product, entry.Kind, $"Load {product.Name} '{key}'", cached: true) { References = 1, Source = entry.Bundle };
        _cache[(key, product, entry.Bundle)] = op;
        try
        {
            HoldScope(op, scope);
            Begin(op, entry, sub);
        }
        catch (Exception e)
        {
            Fail(op, Wrap(op, e));
        }
        return op;
    }

    /// <summary>Lets <paramref name="handle"/> hold the reference just taken.</summary>
    private void Hold(AssetOperation op, AssetHandle handle)
    {
        op.Holders.Add(handle);
        op.Origin ??= handle;
        handle.ReleaseAction = h =>
        {
            op.Holders.Remove(h);
            op.Waiting.Remove(h);
            ReleaseRef(op);
        };
        if (!op.IsDone)
            op.Waiting.Add(handle);
        else if (op.Kind == AssetKind.Text)
            handle.FinishAtOnce(op.Status, op.Result, op.Error);
        else
            Deliver(() => handle.Finish(op.Status, op.Result, op.Error));
    }

    private void ReleaseRef(AssetOperation op)
    {
        if (op.Freed || Disposed)
            return;
        op.References--;
        if (op.References <= 0 && op.IsDone)
            Free(op);
    }

    private void Free(AssetOperation op)
    {
        if (op.Freed)
            return;
        op.Freed = true;
        if (op.Cached && _cache.TryGetValue((op.Key, op.Product, op.Source), out var cached) && cached == op)
            _cache.Remove((op.Key, op.Product, op.Source));
        if (op.Result is not null && _byResult.TryGetValue(op.Result, out var owner) && owner == op)
            _byResult.Remove(op.Result);
        if (op.OwnsResult && op.Result is EngineObject asset)
            EngineObject.DestroyImmediate(asset);
        foreach (var dependency in op.Dependencies)
            ReleaseRef(dependency);
        op.Dependencies.Clear();
        if (op.Bundle is { } bundle)
            ReleaseBundle(bundle);
        op.Bundle = null;
        foreach (var held in op.Scope)
            ReleaseBundle(held);
        op.Scope.Clear();
    }

    /// <summary>True (and freed) when every reference went while the load was still running.</summary>
    private bool Abandoned(AssetOperation op)
    {
        if (op.IsDone || op.References > 0)
            return false;
        op.Status = AssetStatus.Failed;
        op.Error = new AssetException(op.Key, $"'{op.Key}' was released before it finished loading.");
        Free(op);
        return true;
    }

    // ---- completion ----

    private void Complete(AssetOperation op, object result)
    {
        if (op.IsDone)
            return;
        op.Status = AssetStatus.Succeeded;
        op.Result = result;
        if (op.Cached)
            _byResult.TryAdd(result, op);
        if (op.References <= 0)
        {
            Free(op);
            return;
        }
        Notify(op);
    }

    private void Fail(AssetOperation op, AssetException error)
    {
        if (op.IsDone)
            return;
        op.Status = AssetStatus.Failed;
        op.Error = error;
        // A later load of the key tries again.
        if (op.Cached && _cache.TryGetValue((op.Key, op.Product, op.Source), out var cached) && cached == op)
            _cache.Remove((op.Key, op.Product, op.Source));
        Report(op.Origin, error, op.DebugName);
        if (op.References <= 0)
        {
            Free(op);
            return;
        }
        Notify(op);
    }

    private static void Notify(AssetOperation op)
    {
        var waiting = op.Waiting.ToArray();
        op.Waiting.Clear();
        foreach (var handle in waiting)
            handle.Finish(op.Status, op.Result, op.Error);
        var continuations = op.Continuations.ToArray();
        op.Continuations.Clear();
        foreach (var next in continuations)
            next();
    }

    /// <summary>Runs <paramref name="then"/> once every dependency of <paramref name="op"/> is done; a failed one fails it.</summary>
    private void WhenDependenciesDone(AssetOperation op, Action then)
    {
        var pending = 0;
        void Step()
        {
            if (--pending > 0 || Disposed || Abandoned(op))
                return;
            var failed = op.Dependencies.FirstOrDefault(d => d.Status == AssetStatus.Failed);
            if (failed is not null)
            {
                Fail(op, new AssetException(op.Key, $"'{op.Key}' needs '{failed.Key}', which failed: {failed.Error?.Message}", failed.Error));
                return;
            }
            Guard(op, then);
        }
        pending = 1;
        foreach (var dependency in op.Dependencies)
        {
            if (!dependency.IsDone)
            {
                pending++;
                dependency.Continuations.Add(Step);
            }
        }
        Step();
    }

    /// <summary>Reads and decodes on a worker, then goes on on the main thread.</summary>
    private void RunOnWorker<T>(AssetOperation op, Func<T> work, Action<T> then)
    {
        Task.Run(() =>
        {
            T value = default!;
            Exception? error = null;
            try
            {
                value = work();
            }
            catch (Exception e)
            {
                error = e;
            }
            Deliver(() =>
            {
                if (Abandoned(op))
                    return;
                if (error is not null)
                    Fail(op, Wrap(op, error));
                else
                    Guard(op, () => then(value));
            });
        });
    }

    /// <summary>Runs <paramref name="step"/> on the main thread in the next frame, or once completions are no longer held.</summary>
    private void Deliver(Action step) =>
        MainThread.Post(() =>
        {
            if (Disposed)
                return;
            if (AssetSystem.HoldCompletions)
                _held.Add(step);
            else
                step();
        });

    /// <summary>Hands the held steps over to the next frame.</summary>
    public void ReleaseHeld()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var step in held)
            Deliver(step);
    }

    private void Guard(AssetOperation op, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Fail(op, Wrap(op, e));
        }
    }

    private static AssetException Wrap(AssetOperation op, Exception e) =>
        e as AssetException ?? new AssetException(op.Key, $"'{op.Key}' can't be loaded: {e.Message}", e);

    private static AssetOperationInfo Info(AssetOperation op) => new(op.Id, op.Key, op.Product, op.Status, op.References);

    // ---- failures at the start ----

    /// <summary>Checks the start of a load: ready, a key, in the catalogue, loadable as the type.</summary>
    private bool Check(AssetHandle handle, Type requested, out CatalogEntry entry, out string? sub, out Type product)
    {
        entry = null!;
        sub = null;
        product = requested;
        var key = handle.Key;
        string? error;
        if (_catalog is null)
            error = "The asset system isn't initialised: call AssetSystem.InitializeAsync and wait for it first.";
        else if (key.Length == 0)
            error = "The key is empty.";
        else if (!TryLocate(key, requested, null, out entry, out sub, out product, out error))
        {
        }
        else
            return true;
        FailAtOnce(handle, new AssetException(key, error!));
        return false;
    }

    /// <summary>
    /// The entry of a key (or of an atlas for "atlas[sprite]") and what loading it as <paramref name="requested"/>
    /// gives: found in the bundles of <paramref name="scope"/> first, then in the catalogue.
    /// </summary>
    private bool TryLocate(string key, Type requested, IReadOnlyList<BundleArchive>? scope, out CatalogEntry entry, out string? sub, out Type product, out string? error)
    {
        sub = null;
        product = requested;
        error = null;
        if (!TryGetEntry(key, scope, out entry))
        {
            var (baseKey, subName) = AssetKeys.Split(key);
            if (subName is null || !TryGetEntry(baseKey, scope, out entry) || entry.Kind != AssetKind.SpriteAtlas)
            {
                error = $"Key '{key}' is not in the catalogue.";
                return false;
            }
            sub = subName;
            if (!requested.IsAssignableFrom(typeof(Sprite)))
            {
                error = $"'{key}' is a sprite of an atlas; it can't be loaded as {requested.Name}.";
                return false;
            }
            product = typeof(Sprite);
            return true;
        }
        if (entry.Kind == AssetKind.Scene)
        {
            product = typeof(Scene);
            return true;
        }
        if (requested == typeof(Scene))
        {
            error = $"'{key}' is an asset of kind {AssetKinds.Name(entry.Kind)}, not a scene.";
            return false;
        }
        var made = AssetKinds.ProductFor(entry.Kind, requested);
        if (made is null)
        {
            error = $"'{key}' is an asset of kind {AssetKinds.Name(entry.Kind)}; it loads as {AssetKinds.Products(entry.Kind)}, not as {requested.Name}.";
            return false;
        }
        product = made;
        return true;
    }

    private bool TryGetEntry(string key, IReadOnlyList<BundleArchive>? scope, out CatalogEntry entry)
    {
        if (scope is not null && AssetKinds.FromPath(key) is { } kind)
        {
            foreach (var bundle in scope)
            {
                if (bundle.Holds(key))
                {
                    entry = new CatalogEntry(key, bundle.Name, kind);
                    return true;
                }
            }
        }
        return _catalog!.TryGet(key, out entry!);
    }

    private static AssetHandle<T> FailAtOnce<T>(AssetHandle<T> handle, AssetException error) where T : class
    {
        FailAtOnce((AssetHandle)handle, error);
        return handle;
    }

    private static void FailAtOnce(AssetHandle handle, AssetException error)
    {
        handle.FinishAtOnce(AssetStatus.Failed, null, error);
        Report(handle, error, handle.DebugName);
    }

    private static void Report(AssetHandle? handle, Exception error, string debugName)
    {
        var handler = AssetSystem.ExceptionHandler;
        if (handler is null)
            return;
        try
        {
            handler(handle ?? new AssetHandle("", debugName), error);
        }
        catch (Exception e)
        {
            EngineConsole.Error($"The asset system's exception handler failed: {e}");
        }
    }

    // ---- bundles ----

    /// <summary>A bundle of the catalogue by its file name, or any other bundle by its path (a name never holds a '/').</summary>
    private BundleArchive AcquireBundle(string name)
    {
        if (!_bundles.TryGetValue(name, out var bundle))
        {
            var resident = _catalog!.Bundle(name)?.Resident ?? false;
            var path = IsBundlePath(name) ? name : ResolvePath(Path.Combine(_runtimePath, name));
            bundle = new BundleArchive(name, path, resident);
            _bundles[name] = bundle;
        }
        bundle.References++;
        return bundle;
    }

    private static bool IsBundlePath(string name) => name.Contains('/') || name.Contains('\\') || Path.IsPathRooted(name);

    /// <summary>Lets the load hold the bundles of its location, so that the assets it names are found in them.</summary>
    private void HoldScope(AssetOperation op, IReadOnlyList<string>? scope)
    {
        if (scope is null)
            return;
        foreach (var name in scope)
            op.Scope.Add(AcquireBundle(name));
    }

    /// <summary>Opens the load's bundles (on a worker) before what it names is looked for in them; one that can't be opened fails the load.</summary>
    private static void OpenScope(AssetOperation op)
    {
        foreach (var bundle in op.Scope)
            bundle.EnsureOpen();
    }

    private void ReleaseBundle(BundleArchive bundle)
    {
        bundle.References--;
        if (bundle.References > 0 || bundle.Resident)
            return;
        bundle.Close();
        _bundles.Remove(bundle.Name);
    }

    /// <summary>The file to read for a path of the runtime folder: the update step's copy when it names one.</summary>
    private static string ResolvePath(string path)
    {
        var resolver = AssetSystem.BundlePathResolver;
        if (resolver is null)
            return path;
        var resolved = resolver(path);
        return string.IsNullOrEmpty(resolved) ? path : resolved;
    }
}
