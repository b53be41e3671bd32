using System.Numerics;

namespace Vessa;

/// <summary>
/// Casts against the enabled 3D colliders on active objects, by plain geometry. A cast skips the colliders
/// it starts inside, and every collider of <c>ignore</c> and its descendants (the caster's own). The physics
/// world (<see cref="Rigidbody"/>) starts with the first enabled body and then takes in every enabled
/// collider; it steps after the behaviours' fixed updates. Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static readonly List<Collider> s_colliders = [];
    private static bool s_worldUnavailable;

    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The physics world, once a body has asked for it and the engine library is there.</summary>
    internal static PhysicsWorld? World { get; private set; }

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
        World?.AddCollider(collider);
    }

    internal static void Unregister(Collider collider)
    {
        s_colliders.Remove(collider);
        World?.RemoveCollider(collider);
    }

    internal static void AddBody(Rigidbody body)
    {
        if (World is null && !s_worldUnavailable)
        {
            World = PhysicsWorld.TryCreate(out var failure);
            if (World is null)
            {
                s_worldUnavailable = true;
                EngineConsole.Warning($"Physics: the Open Dynamics Engine is not available ({failure}); bodies will not move. Install the Debian package libode8.");
                return;
            }
            foreach (var c in s_colliders)
                World.AddCollider(c);
        }
        World?.AddBody(body);
    }

    internal static void RemoveBody(Rigidbody body) => World?.RemoveBody(body);

    /// <summary>The nearest enabled body on the collider's object or above it.</summary>
    internal static Rigidbody? BodyOf(Collider collider)
    {
        for (Transform? t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { IsActiveAndEnabled: true } rb)
                    return rb;
            }
        }
        return null;
    }

    /// <summary>One physics step and its messages, when the world is in use.</summary>
    internal static void Simulate(float seconds) => World?.Step(seconds);

    internal static void Reset()
    {
        s_colliders.Clear();
        World?.Dispose();
        World = null;
        s_worldUnavailable = false;
        Gravity = new Vector3(0f, -9.81f, 0f);
    }

    internal static int ColliderCount => s_colliders.Count;
}
