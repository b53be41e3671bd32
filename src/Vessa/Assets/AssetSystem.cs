namespace Vessa;

/// <summary>
/// The addressable asset system: assets found by key ("Assets/....ext") through the catalogue, read from
/// bundle files of the runtime folder (or the update step's downloaded copies), loaded on workers and handed
/// back on the main thread through handles. Every load takes a reference that its handle gives back; an asset
/// goes when nothing holds it. Failures never throw: they come back as a failed handle with a clear error.
/// Main thread only.
/// </summary>
public static class AssetSystem
{
    public const string RuntimeFolderName = "bundles";

    private static AssetRuntime s_runtime = new();
    private static bool s_hold;

    /// <summary>The folder of the catalogue and bundles inside the package data folder.</summary>
    public static string RuntimePath => Path.Combine(Application.PackageDataPath, RuntimeFolderName);

    /// <summary>
    /// Maps the path of a runtime-folder file (the catalogue, a bundle) to the file to read instead; an empty
    /// or null answer keeps the packaged file. The update step sets it to point at downloaded copies.
    /// </summary>
    public static Func<string, string>? BundlePathResolver { get; set; }

    /// <summary>Told of every failed load (the handle and the error); logs to the engine console unless replaced.</summary>
    public static Action<AssetHandle, Exception>? ExceptionHandler { get; set; } = LogFailure;

    public static bool IsInitialized => s_runtime.Catalog is not null;

    /// <summary>
    /// While set, loads that finish are held back and their handles stay pending across frames; clearing it
    /// hands them to the next frame. For tests of code that waits on pending loads.
    /// </summary>
    public static bool HoldCompletions
    {
        get => s_hold;
        set
        {
            if (s_hold == value)
                return;
            s_hold = value;
            if (!value)
                s_runtime.ReleaseHeld();
        }
    }

    public static AssetCatalog? Catalog => s_runtime.Catalog;

    /// <summary>The catalogue's key list as a locator (empty before initialisation).</summary>
    public static IReadOnlyList<IResourceLocator> ResourceLocators => s_runtime.Locator is { } l ? [l] : [];

    /// <summary>Reads the catalogue and opens the resident bundles; done in a later frame, with the catalogue's locator.</summary>
    public static AssetHandle<IResourceLocator> InitializeAsync() => s_runtime.Initialize();

    /// <summary>
    /// Loads the asset under <paramref name="key"/> as <typeparamref name="T"/> (<see cref="EngineObject"/> or
    /// object for the kind's own type; a picture loads as <see cref="Texture2D"/> or <see cref="Sprite"/>;
    /// "atlas[name]" is a sprite of an atlas; a template is a <see cref="SceneObject"/> to copy).
    /// </summary>
    public static AssetHandle<T> LoadAssetAsync<T>(string key) where T : class => s_runtime.LoadAsset<T>(key);

    /// <summary>
    /// Loads the asset a location names. A location of the catalogue (or one naming no bundle) loads as its key
    /// does; any other names bundle files by path: the asset is read from the first, every one of them is held
    /// while it is loaded, and the assets it names are looked for in them before the catalogue.
    /// </summary>
    public static AssetHandle<T> LoadAssetAsync<T>(IResourceLocation location) where T : class => s_runtime.LoadAsset<T>(location);

    /// <summary>Loads the scene a location names, reading it from the location's bundles as <see cref="LoadAssetAsync{T}(IResourceLocation)"/> does.</summary>
    public static AssetHandle<Scene> LoadSceneAsync(IResourceLocation location, LoadSceneMode mode = LoadSceneMode.Single) => s_runtime.LoadScene(location, mode);

    /// <summary>Loads a template and makes an instance of it (under <paramref name="parent"/>, or at the root of the active scene).</summary>
    public static AssetHandle<SceneObject> InstantiateAsync(string key, Transform? parent = null, bool instantiateInWorldSpace = false) =>
        s_runtime.Instantiate(key, parent, instantiateInWorldSpace);

    /// <summary>Loads a scene: single mode replaces the loaded scenes (and releases their handles), additive adds it.</summary>
    public static AssetHandle<Scene> LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single) => s_runtime.LoadScene(key, mode);

    /// <summary>Unloads a scene of <see cref="LoadSceneAsync"/> in the next frame, and releases its handle unless told not to.</summary>
    public static AssetHandle<Scene> UnloadSceneAsync(AssetHandle sceneHandle, bool releaseHandle = true)
    {
        ArgumentNullException.ThrowIfNull(sceneHandle);
        return s_runtime.UnloadScene(sceneHandle, releaseHandle);
    }

    /// <summary>The handle that loaded <paramref name="scene"/>, or null for a scene the asset system didn't load.</summary>
    public static AssetHandle? SceneHandleOf(Scene scene) => s_runtime.SceneHandleOf(scene);

    /// <summary>Gives back one reference of an asset (or releases an instance); false, with a warning, when it holds none.</summary>
    public static bool Release(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return s_runtime.Release(asset);
    }

    public static void Release(AssetHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        handle.Release();
    }

    /// <summary>Destroys an instance made by <see cref="InstantiateAsync"/> and gives back its template; false for any other object.</summary>
    public static bool ReleaseInstance(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        return s_runtime.ReleaseInstance(instance);
    }

    /// <summary>The locations of a key in the catalogue whose type fits (any when null).</summary>
    public static bool Locate(object key, Type? type, out IList<IResourceLocation> locations)
    {
        if (s_runtime.Locator is { } locator)
            return locator.Locate(key, type, out locations);
        locations = [];
        return false;
    }

    /// <summary>Every load the system holds (shared asset loads and scenes), with its references.</summary>
    public static IReadOnlyList<AssetOperationInfo> Operations => s_runtime.Operations();

    /// <summary>How many instances are tracked for <see cref="ReleaseInstance"/>.</summary>
    public static int InstanceCount => s_runtime.InstanceCount;

    /// <summary>Closes every bundle and forgets every load, the catalogue and the hooks: back to before initialisation.</summary>
    public static void Shutdown()
    {
        s_runtime.Dispose();
        s_runtime = new AssetRuntime();
        BundlePathResolver = null;
        ExceptionHandler = LogFailure;
        s_hold = false;
    }

    private static void LogFailure(AssetHandle handle, Exception error) =>
        EngineConsole.Error($"{error.GetType().Name} encountered in operation {handle.DebugName}: {error.Message}");
}
