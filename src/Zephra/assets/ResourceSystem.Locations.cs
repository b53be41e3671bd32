using System.Collections;
using Vessa;

namespace Brask;

/// <summary>Location lookup over the registered locators, loads of located assets, and tracking of loaded results.</summary>
public sealed partial class ResourceSystem
{
    /// <summary>Results of tracked loads that succeeded and haven't been released.</summary>
    public int TrackedHandleCount => m_resultToHandle.Count;

    /// <summary>Scenes seen by tracking.</summary>
    public int SceneOperationCount => m_SceneInstances.Count;

    /// <summary>
    /// The locations of <paramref name="key"/> whose type fits <paramref name="type"/> (any when null): those of
    /// the first locator that has any, joined by those of every later one, each location once.
    /// </summary>
    public bool GetResourceLocations(object key, Type? type, out IList<IResourceLocation> locations)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key is IKeyEvaluator evaluator)
            key = evaluator.RuntimeKey;
        List<IResourceLocation>? found = null;
        HashSet<IResourceLocation>? seen = null;
        foreach (var locator in m_ResourceLocators)
        {
            if (!locator.Locate(key, type, out var more) || more.Count == 0)
                continue;
            found ??= [];
            seen ??= new HashSet<IResourceLocation>(ReferenceEqualityComparer.Instance);
            foreach (var location in more)
            {
                if (seen.Add(location))
                    found.Add(location);
            }
        }
        locations = found ?? [];
        return locations.Count > 0;
    }

    /// <summary>The locations of several keys combined by <paramref name="merge"/>; an empty outcome counts as not found.</summary>
    public bool GetResourceLocations(IEnumerable keys, Type? type, MergeMode merge, out IList<IResourceLocation> locations)
    {
        ArgumentNullException.ThrowIfNull(keys);
        List<IResourceLocation>? combined = null;
        foreach (var key in keys)
        {
            if (key is null)
                continue;
            var found = GetResourceLocations(key, type, out var some);
            switch (merge)
            {
                case MergeMode.Union:
                    if (found)
                    {
                        combined ??= [];
                        foreach (var location in some)
                        {
                            if (!combined.Contains(location))
                                combined.Add(location);
                        }
                    }
                    break;
                case MergeMode.Intersection:
                    if (!found)
                    {
                        locations = [];
                        return false;
                    }
                    if (combined is null)
                        combined = [.. some];
                    else
                        combined.RemoveAll(l => !some.Contains(l));
                    break;
                default:
                    if (found)
                    {
                        locations = some;
                        return true;
                    }
                    break;
            }
        }
        locations = combined ?? [];
        return locations.Count > 0;
    }

    /// <summary>
    /// Loads every location's asset as one tracked group; <paramref name="callback"/> runs for each object loaded.
    /// A location of a package list is read from its own bundles.
    /// </summary>
    public AssetGroupHandle<TObject> LoadAssetsAsync<TObject>(IList<IResourceLocation> locations, Action<TObject>? callback) where TObject : class
    {
        ArgumentNullException.ThrowIfNull(locations);
        var handles = locations.Select(AssetSystem.LoadAssetAsync<TObject>).ToArray();
        var group = new AssetGroupHandle<TObject>(handles, callback);
        TrackHandle(group);
        return group;
    }

    /// <summary>Tracks the result of the group once it succeeds, until the group is released.</summary>
    public void TrackHandle(AssetGroupHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        handle.Completed += OnHandleCompleted;
    }

    /// <summary>Tracks the scene of a scene load once it succeeds, until the handle is released.</summary>
    public void TrackHandle(AssetHandle<Scene> sceneHandle)
    {
        ArgumentNullException.ThrowIfNull(sceneHandle);
        sceneHandle.Completed += OnSceneHandleCompleted;
    }

    /// <summary>
    /// The location of a name that the catalogue lacks and a registered package list has, so that loads by name
    /// reach the list's assets; null otherwise (the catalogue's asset wins, as before any list).
    /// </summary>
    private IResourceLocation? PackageLocation(string? name, Type type)
    {
        if (string.IsNullOrEmpty(name) || m_ResourceLocators.Count == 0 || AssetSystem.Catalog?.Contains(name) != false)
            return null;
        return GetResourceLocations(name, type, out var found) ? found[0] : null;
    }

    /// <summary>Forgets every tracked result.</summary>
    public void ClearTrackHandles() => m_resultToHandle.Clear();

    private void OnHandleCompleted(AssetGroupHandle handle)
    {
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { } result || m_resultToHandle.ContainsKey(result))
            return;
        handle.Destroyed += OnHandleDestroyed;
        m_resultToHandle.Add(result, handle);
    }

    private void OnSceneHandleCompleted(AssetHandle<Scene> handle)
    {
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { } scene || m_resultToHandle.ContainsKey(scene))
            return;
        handle.Destroyed += OnSceneHandleDestroyed;
        m_resultToHandle.Add(scene, handle);
        m_SceneInstances.Add(handle);
    }

    private void OnHandleDestroyed(AssetGroupHandle handle)
    {
        if (handle.Result is { } result && m_resultToHandle.TryGetValue(result, out var held) && held == handle)
            m_resultToHandle.Remove(result);
    }

    private void OnSceneHandleDestroyed(AssetHandle handle)
    {
        m_SceneInstances.Remove(handle);
        if (handle.Result is { } scene && m_resultToHandle.TryGetValue(scene, out var held) && held == handle)
            m_resultToHandle.Remove(scene);
    }
}
