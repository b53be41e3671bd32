using System.Numerics;

namespace Vessa;

/// <summary>
/// Queries against the enabled 2D colliders on active objects: casts along the XY plane, and rays of the 3D
/// world (from a camera through a screen point) through the colliders' planes. Results come nearest first;
/// among equal distances the collider with the smaller world z (nearer a camera looking along +z) comes
/// first, then the one enabled first. Lists passed in are cleared and filled, so that repeated queries
/// allocate nothing. Main thread only.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static readonly List<Collider2D> s_colliders = [];
    private static readonly List<Keyed> s_found = [];
    private static readonly Comparison<Keyed> s_nearestFirst = static (a, b) =>
    {
        var c = a.Hit.Distance.CompareTo(b.Hit.Distance);
        if (c != 0)
            return c;
        c = a.Z.CompareTo(b.Z);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    internal static readonly List<Vector2> PathBuffer = [];

    /// <summary>
    /// The first collider a cast from <paramref name="origin"/> along <paramref name="direction"/> meets within
    /// <paramref name="distance"/>. A cast starting inside a collider hits it at distance 0, except the
    /// colliders of <paramref name="ignore"/> and its descendants (the caster's own). A zero direction asks
    /// which colliders lie under the origin.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, Transform? ignore = null)
    {
        Cast(origin, direction, distance, layerMask, ignore);
        return s_found.Count > 0 ? s_found[0].Hit : default;
    }

    /// <summary>Every collider the cast of <see cref="Raycast"/> meets, nearest first, into <paramref name="results"/>; returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, Transform? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        Cast(origin, direction, distance, layerMask, ignore);
        return CopyFound(results);
    }

    /// <summary><see cref="RaycastAll(Vector2, Vector2, List{RaycastHit2D}, float, int, Transform?)"/> as a new array, for scripts.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, Transform? ignore = null)
    {
        Cast(origin, direction, distance, layerMask, ignore);
        return FoundArray();
    }

    /// <summary>The first collider (by the order above) that holds the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        Raycast(point, Vector2.Zero, 0f, layerMask).Collider;

    /// <summary>The nearest collider a 3D ray passes through, each collider lying in the XY plane at its object's z.</summary>
    public static RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Intersect(ray, distance, layerMask);
        return s_found.Count > 0 ? s_found[0].Hit : default;
    }

    /// <summary>Every collider the ray passes through, nearest first, into <paramref name="results"/>; returns the count.</summary>
    public static int GetRayIntersectionAll(Ray ray, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        Intersect(ray, distance, layerMask);
        return CopyFound(results);
    }

    /// <summary><see cref="GetRayIntersectionAll(Ray, List{RaycastHit2D}, float, int)"/> as a new array, for scripts.</summary>
    public static RaycastHit2D[] GetRayIntersectionAll(Ray ray, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Intersect(ray, distance, layerMask);
        return FoundArray();
    }

    internal static void Register(Collider2D collider)
    {
        if (!s_colliders.Contains(collider))
            s_colliders.Add(collider);
    }

    internal static void Unregister(Collider2D collider) => s_colliders.Remove(collider);

    internal static void Reset() => s_colliders.Clear();

    internal static int ColliderCount => s_colliders.Count;

    private static void Cast(Vector2 origin, Vector2 direction, float distance, int layerMask, Transform? ignore)
    {
        s_found.Clear();
        var length = direction.Length();
        var dir = length > 0f && float.IsFinite(length) ? direction / length : Vector2.Zero;
        if (!(distance >= 0f))
            distance = 0f;
        var path = PathBuffer;
        for (var i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (!Takes(c, layerMask))
                continue;
            c.GetWorldPath(path);
            if (Polygon2D.Contains(path, origin))
            {
                if (ignore is null || !c.Transform.IsChildOf(ignore))
                    Add(new RaycastHit2D(c, origin, Vector2.Zero, 0f, 0f), c, i);
            }
            else if (dir != Vector2.Zero && Polygon2D.FirstCrossing(path, origin, dir, distance, out var t, out var normal))
            {
                Add(new RaycastHit2D(c, origin + dir * t, normal, t, Fraction(t, distance)), c, i);
            }
        }
        s_found.Sort(s_nearestFirst);
    }

    private static void Intersect(Ray ray, float distance, int layerMask)
    {
        s_found.Clear();
        if (!(distance >= 0f))
            distance = 0f;
        var path = PathBuffer;
        for (var i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (!Takes(c, layerMask) || MathF.Abs(ray.Direction.Z) < 1e-9f)
                continue;
            var t = (c.Transform.Position.Z - ray.Origin.Z) / ray.Direction.Z;
            if (t < 0f || t > distance)
                continue;
            var p = ray.GetPoint(t);
            c.GetWorldPath(path);
            if (Polygon2D.Contains(path, new Vector2(p.X, p.Y)))
                Add(new RaycastHit2D(c, new Vector2(p.X, p.Y), Vector2.Zero, t, Fraction(t, distance)), c, i);
        }
        s_found.Sort(s_nearestFirst);
    }

    private static bool Takes(Collider2D c, int layerMask) =>
        c.IsActiveAndEnabled && Physics.InMask(c.SceneObject.Layer, layerMask);

    private static void Add(RaycastHit2D hit, Collider2D c, int index) => s_found.Add(new Keyed(hit, c.Transform.Position.Z, index));

    private static float Fraction(float t, float distance) => float.IsFinite(distance) && distance > 0f ? t / distance : 0f;

    private static int CopyFound(List<RaycastHit2D> results)
    {
        results.Clear();
        foreach (var k in s_found)
            results.Add(k.Hit);
        return results.Count;
    }

    private static RaycastHit2D[] FoundArray()
    {
        var hits = new RaycastHit2D[s_found.Count];
        for (var i = 0; i < hits.Length; i++)
            hits[i] = s_found[i].Hit;
        return hits;
    }

    private readonly record struct Keyed(RaycastHit2D Hit, float Z, int Index);
}
