using System.Collections;
using System.Globalization;
using Brask;
using Vessa;
using ZephraEngine;

namespace AssetBundleManagement;

/// <summary>
/// The one way in for loads from the asset bundles, for the host and the scripts. Every load is
/// asynchronous and calls back on the main thread; a failed load is logged with its key and never calls
/// back. The handle of every load not made with <see cref="AssetReleaseType.Never"/> is recorded under its
/// result, so that a scene change can release everything at once (<see cref="UnLoadAllAsset"/>).
/// </summary>
public sealed partial class AssetsManager : global::MonoSingleton<AssetsManager>
{
    public const string ShaderVariantsKey = "Assets/Shaders/VariantCollection.shadervariants";

    private const string LoadFailed = "[AssetsManager][LoadAssetAsync] load asset failed!!! path : ";
    private const string PreloadFailed = "[AssetsManager][PreloadAssetAsync] load asset failed!!! path : ";

    // Keyed by the object itself: two equal-looking assets are still two loads.
    private readonly Dictionary<object, List<AssetHandle>> m_assetOperationMap = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, AssetHandle> m_sceneOperationMap = new(StringComparer.Ordinal);

    /// <summary>
    /// The step of <see cref="Initialize(Action?)"/> that creates the Lua environment and runs the main script;
    /// the script host sets it. Without one the step is skipped with a warning.
    /// </summary>
    public static Action? LuaEnvironmentStarter { get; set; }

    /// <summary>The recorded handles by result, in the order they completed.</summary>
    internal IReadOnlyDictionary<object, List<AssetHandle>> AssetOperations => m_assetOperationMap;

    /// <summary>The handles of the scenes loaded through <see cref="LoadSceneAsync"/>, by key.</summary>
    internal IReadOnlyDictionary<string, AssetHandle> SceneOperations => m_sceneOperationMap;

    /// <summary>
    /// Starts the asset system; once it is ready, marks the synchronous loader ready, warms up the shaders,
    /// starts the Lua environment and runs <paramref name="callback"/>.
    /// </summary>
    public void Initialize(Action? callback) => Initialize(callback, null);

    /// <summary>As <see cref="Initialize(Action?)"/>; <paramref name="failed"/> hears, with the reason, when the asset system or the warm-up fails.</summary>
    internal void Initialize(Action? callback, Action<string>? failed)
    {
        var init = AssetSystem.InitializeAsync();
        init.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded)
            {
                LogWrapper.LogError("[AssetsManager][Initialize] the asset system failed to start!!! " + h.Error?.Message);
                Utilities.SafeInvoke(failed, "the asset system failed to start: " + h.Error?.Message);
                return;
            }
            SyncPellory.InitDone();
            WarmUpAllShaders(() =>
            {
                StartLuaEnvironment();
                Utilities.SafeInvoke(callback);
            }, failed);
        };
    }

    /// <summary>Starts the asset system and runs <paramref name="callback"/> when it is ready; nothing else.</summary>
    public void InitializeForEditor(LoadAssetType type, Action? callback)
    {
        var init = AssetSystem.InitializeAsync();
        init.Completed += _ => Utilities.SafeInvoke(callback);
    }

    /// <summary>Releases every recorded scene and asset handle that is still valid, and forgets them all.</summary>
    public void UnLoadAllAsset()
    {
        // Taken out first: what a release destroys may come back here.
        var scenes = m_sceneOperationMap.Values.ToArray();
        var assets = m_assetOperationMap.Values.SelectMany(list => list).ToArray();
        m_sceneOperationMap.Clear();
        m_assetOperationMap.Clear();
        foreach (var handle in scenes)
        {
            if (handle.IsValid)
                handle.Release();
        }
        foreach (var handle in assets)
        {
            if (handle.IsValid)
                handle.Release();
        }
    }

    /// <summary>
    /// A routine that goes once through the recorded handles, scenes first, and waits one frame for each one
    /// still loading (without looking at it again); then runs <paramref name="callback"/>.
    /// </summary>
    public IEnumerator WaitForAllHandlerCompleted(Action? callback)
    {
        var handles = new List<AssetHandle>(m_sceneOperationMap.Values);
        foreach (var list in m_assetOperationMap.Values)
            handles.AddRange(list);
        foreach (var handle in handles)
        {
            if (handle.IsValid && !handle.IsDone)
                yield return null;
        }
        Utilities.SafeInvoke(callback);
    }

    /// <summary>Logs, at profile level, the allocated, reserved and unused reserved memory in megabytes.</summary>
    public static void LogMemory(string title)
    {
        var figures = MemoryFigures.Read();
        LogWrapper.LogProfile("[title]  ", title, "[totalMemory]  ", Megabytes(figures.TotalAllocated), "||",
            "[reservedMemory]  ", Megabytes(figures.TotalReserved), "||", "[unusedReservedMemory]  ", Megabytes(figures.UnusedReserved));
    }

    /// <summary>Bytes as megabytes in the shortest form a float gives to seven digits, then "M": 1572864 → "1.5M".</summary>
    internal static string Megabytes(long bytes) =>
        (bytes / 1024f / 1024f).ToString("G7", CultureInfo.InvariantCulture) + "M";

    protected override void OnCreate() => OnAwake(true);

    private void RecordOperationHandle(object obj, AssetHandle handle, AssetReleaseType releaseType)
    {
        if (releaseType == AssetReleaseType.Never)
            return;
        if (!m_assetOperationMap.TryGetValue(obj, out var handles))
            m_assetOperationMap[obj] = handles = [];
        handles.Add(handle);
    }

    private void WarmUpAllShaders(Action next, Action<string>? failed)
    {
        var handle = LoadAssetAsync<ShaderVariantCollection>(ShaderVariantsKey, AssetReleaseType.Never);
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded)
            {
                Utilities.SafeInvoke(failed, "the shaders could not be loaded: " + ShaderVariantsKey);
                return;
            }
            var collection = h.Result!;
            collection.WarmUp();
            LogWrapper.LogInfo("[AssetsManager][WarmUpAllShaders] count:", collection.ShaderCount);
            next();
        };
    }

    private static void StartLuaEnvironment()
    {
        if (LuaEnvironmentStarter is null)
        {
            LogWrapper.LogWarning("[AssetsManager][Initialize] no Lua environment to start");
            return;
        }
        Utilities.SafeInvoke(LuaEnvironmentStarter);
    }
}
