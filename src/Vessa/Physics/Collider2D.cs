using System.Numerics;

namespace Vessa;

/// <summary>
/// A flat shape in the XY plane at its object's world z, moved, turned and scaled with the object. Only
/// enabled colliders on active objects take part in queries (<see cref="Physics2D"/>).
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Where the shape sits relative to the object, in its local units.</summary>
    public Vector2 offset;

    /// <summary>The corners of the shape in world XY, in order around it; empty when it has no area.</summary>
    internal void GetWorldPath(List<Vector2> path)
    {
        path.Clear();
        var m = Transform.LocalToWorldMatrix;
        AddLocalPath(path);
        for (var i = 0; i < path.Count; i++)
        {
            var p = Vector3.Transform(new Vector3(path[i] + offset, 0f), m);
            path[i] = new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var path = Physics2D.PathBuffer;
        GetWorldPath(path);
        return Polygon2D.Contains(path, point);
    }

    /// <summary>Adds the shape's corners in local units, before <see cref="offset"/>.</summary>
    private protected abstract void AddLocalPath(List<Vector2> path);

    protected internal override void OnEnable() => Physics2D.Register(this);

    protected internal override void OnDisable() => Physics2D.Unregister(this);
}
