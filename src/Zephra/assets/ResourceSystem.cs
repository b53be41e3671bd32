using Vessa;

namespace Brask;

/// <summary>
/// The resource service on the engine's asset system. Every completion is called on the main thread in a
/// later frame; a failed load still calls back, with no asset. Main thread only.
/// </summary>
public sealed partial class ResourceSystem : IResourceSystem
{
    public const string VersionListFileName = "version.dat";

    private readonly List<IResourceLocator> m_ResourceLocators = [];
    private readonly Dictionary<object, object> m_resultToHandle = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AssetHandle> m_SceneInstances = [];
    private ResourceManager? m_ResourceManager;
    private string? m_ReadOnlyPath;
    private InitResourcesCompleteCallback? m_InitResourcesCompleteCallback;

    public ResourceSystem()
    {
        SceneProvider = new ResourceProvider(ResourceProviders.Scene);
        AssetSystem.ExceptionHandler = LogException;
    }

    /// <summary>Told of every failed load of the asset system, with the handle and the error.</summary>
    public static Action<AssetHandle, Exception>? ExceptionHandler
    {
        get => AssetSystem.ExceptionHandler;
        set => AssetSystem.ExceptionHandler = value;
    }

    /// <summary>Runs when the asset system, or a package list, is ready.</summary>
    public event Action? ResourceInitComplete;

    public ResourceProvider SceneProvider { get; }

    public ResourceManager ResourceManager => m_ResourceManager ??= new ResourceManager();

    public IReadOnlyList<IResourceLocator> ResourceLocators => m_ResourceLocators;

    /// <summary>Scenes loaded by <see cref="LoadScene"/>, by name.</summary>
    public Dictionary<string, AssetHandle<Scene>> SceneOperationMap { get; } = new(StringComparer.Ordinal);

    public string? ReadOnlyPath => m_ReadOnlyPath;

    public void SetReadOnlyPath(string? readOnlyPath)
    {
        if (string.IsNullOrEmpty(readOnlyPath))
            EngineConsole.Error("Readonly path is invalid.");
        m_ReadOnlyPath = readOnlyPath;
    }

    /// <summary>Has the callback of <see cref="InitResources"/> run (once) at the next <see cref="ResourceInitComplete"/>.</summary>
    public void InitializeAssetBundle() => ResourceInitComplete += OnIniterResourceInitComplete;

    /// <summary>Starts the asset system; <see cref="ResourceInitComplete"/> runs when it is ready.</summary>
    public void InitResources(InitResourcesCompleteCallback? initResourcesCompleteCallback)
    {
        if (initResourcesCompleteCallback is null)
            EngineConsole.Error("Init resources complete callback is invalid.");
        m_InitResourcesCompleteCallback = initResourcesCompleteCallback;
        var init = AssetSystem.InitializeAsync();
        init.Completed += _ => ResourceInitComplete?.Invoke();
    }

    /// <summary>Loads the asset; its callback gets (name, asset or null, 0, null) whatever the outcome.</summary>
    public void LoadAsset(string assetName, LoadAssetCallbacks? loadAssetCallbacks)
    {
        var handle = PackageLocation(assetName, typeof(object)) is { } location
            ? AssetSystem.LoadAssetAsync<object>(location)
            : AssetSystem.LoadAssetAsync<object>(assetName);
        handle.Completed += h =>
        {
            // A failed load holds nothing worth keeping.
            if (h.Status != AssetStatus.Succeeded)
                h.Release();
            loadAssetCallbacks?.LoadAssetSuccessCallback?.Invoke(assetName, h.Result, 0f, null);
        };
    }

    /// <summary>Starts a typed load; cancelling the returned handle before it completes releases the load without a callback.</summary>
    public ResourceHandle<TObject> TryLoadAsset<TObject>(string assetName, LoadAssetCallbacks<TObject>? loadAssetCallbacks) where TObject : class
    {
        var handle = PackageLocation(assetName, typeof(TObject)) is { } location
            ? AssetSystem.LoadAssetAsync<TObject>(location)
            : AssetSystem.LoadAssetAsync<TObject>(assetName);
        var resource = new ResourceHandle<TObject>(handle);
        handle.Completed += h =>
        {
            if (resource.Canceled)
            {
                h.Release();
                return;
            }
            if (h.Status != AssetStatus.Succeeded)
                h.Release();
            loadAssetCallbacks?.LoadAssetSuccessCallback?.Invoke(assetName, h.Result, 0f, null);
        };
        return resource;
    }

    /// <summary>Gives back one reference of the asset.</summary>
    public void UnloadAsset(object? asset)
    {
        if (asset is EngineObject loaded)
            AssetSystem.Release(loaded);
    }

    /// <summary>Loads the scene beside the loaded ones; a name can be loaded once until it is unloaded.</summary>
    public void LoadScene(string sceneAssetName, LoadSceneCallbacks? loadSceneCallbacks)
    {
        if (SceneOperationMap.TryGetValue(sceneAssetName, out var held) && held.IsValid && held.Status != AssetStatus.Failed)
        {
            EngineConsole.Error($"Scene '{sceneAssetName}' is loaded already; unload it before loading it again.");
            return;
        }
        var handle = PackageLocation(sceneAssetName, typeof(Scene)) is { } location
            ? AssetSystem.LoadSceneAsync(location, LoadSceneMode.Additive)
            : AssetSystem.LoadSceneAsync(sceneAssetName, LoadSceneMode.Additive);
        SceneOperationMap[sceneAssetName] = handle;
        handle.Completed += _ => loadSceneCallbacks?.LoadSceneSuccessCallback?.Invoke(sceneAssetName, 0f, null);
    }

    public void UnloadScene(string sceneAssetName, UnloadSceneCallbacks? unloadSceneCallbacks)
    {
        if (!SceneOperationMap.Remove(sceneAssetName, out var sceneHandle))
        {
            EngineConsole.Error($"Scene '{sceneAssetName}' wasn't loaded by this resource system; there is nothing to unload.");
            return;
        }
        var unload = AssetSystem.UnloadSceneAsync(sceneHandle, releaseHandle: true);
        unload.Completed += h =>
        {
            // A scene still loading can't be unloaded yet; giving its handle back ends the load instead.
            if (h.Status != AssetStatus.Succeeded)
                sceneHandle.Release();
            unloadSceneCallbacks?.UnloadSceneSuccessCallback?.Invoke(sceneAssetName, null);
        };
    }

    public Dictionary<int, AssetOperationInfo> GetAssetOperationCache() => ResourceManager.AssetOperationCache();

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
    }

    public void Shutdown()
    {
    }

    public void ClearResourceAllocatorCache()
    {
    }

    /// <summary>Logs a failed load of the asset system on the engine console.</summary>
    public static void LogException(AssetHandle op, Exception ex) =>
        EngineConsole.Error(string.Format("{0} encountered in operation {1}: {2}", ex.GetType().Name, op.DebugName, ex.Message));

    private void OnIniterResourceInitComplete()
    {
        ResourceInitComplete -= OnIniterResourceInitComplete;
        var callback = m_InitResourcesCompleteCallback;
        m_InitResourcesCompleteCallback = null;
        callback?.Invoke();
    }
}
