using System.Numerics;

namespace Vessa;

/// <summary>
/// Casts against the enabled 3D colliders on active objects, by plain geometry (nothing moves under forces
/// here). A cast skips the colliders it starts inside, and every collider of <c>ignore</c> and its
/// descendants (the caster's own). Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static readonly List<Collider> s_colliders = [];

    /// <summary>The nearest collider on the layers of <paramref name="layerMask"/> within <paramref name="maxDistance"/> along the ray.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, Transform? ignore = null)
    {
        hit = default;
        if (!(maxDistance >= 0f))
            return false;
        for (var i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (!c.IsActiveAndEnabled || !InMask(c.SceneObject.Layer, layerMask) || (ignore is not null && c.Transform.IsChildOf(ignore)))
                continue;
            // Strictly nearer only: among equal distances the collider enabled first wins.
            if (c.Raycast(ray, maxDistance, out var h) && (hit.Collider is null || h.Distance < hit.Distance))
                hit = h;
        }
        return hit.Collider is not null;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, Transform? ignore = null) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, ignore);

    /// <summary>The first collider on the line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, Transform? ignore = null) =>
        Raycast(new Ray(start, end - start), out hit, Vector3.Distance(start, end), layerMask, ignore);

    internal static bool InMask(int layer, int layerMask) => (uint)layer < Layers.Count && (layerMask & (1 << layer)) != 0;

    internal static void Register(Collider collider)
    {
        if (!s_colliders.Contains(collider))
            s_colliders.Add(collider);
    }

    internal static void Unregister(Collider collider) => s_colliders.Remove(collider);

    internal static void Reset() => s_colliders.Clear();

    internal static int ColliderCount => s_colliders.Count;
}
