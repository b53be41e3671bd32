using System.Numerics;

namespace Vessa;

/// <summary>
/// A ribbon along where its object has been: while <see cref="emitting"/>, the object's position is kept
/// after each frame once it has moved <see cref="minVertexDistance"/> from the last one kept, and every
/// point fades and goes once it is <see cref="time"/> seconds old. Stopping and starting again begins a new
/// strand instead of joining the gap. The points live in a ring of fixed size, so a trail allocates nothing
/// once made. The window draws it flat, <see cref="width"/> across, facing up; the headless host draws nothing.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int Capacity = 256;

    public float time = 1f;
    public float width = 0.1f;
    public float minVertexDistance = 0.1f;
    public Color color = Color.White;
    public bool emitting = true;

    private readonly Vector3[] _points = new Vector3[Capacity];
    private readonly double[] _born = new double[Capacity];
    private readonly bool[] _joined = new bool[Capacity];
    private int _first;
    private int _count;
    private bool _wasEmitting;

    /// <summary>The points kept, oldest first.</summary>
    public int PointCount => _count;

    /// <summary>The <paramref name="index"/>-th point, oldest first: where, how far through its life (0 new, 1 gone), and whether a strand joins it to the one before.</summary>
    public TrailPoint PointAt(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index));
        var i = (_first + index) % Capacity;
        var age = time > 0f ? (float)((Time.GameTime - _born[i]) / time) : 1f;
        return new TrailPoint(_points[i], Math.Clamp(age, 0f, 1f), _joined[i] && index > 0);
    }

    /// <summary>Drops every point.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        _wasEmitting = false;
    }

    protected internal override void OnLateUpdate()
    {
        var now = Time.GameTime;
        while (_count > 0 && now - _born[_first] >= time)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        if (!emitting)
        {
            _wasEmitting = false;
            return;
        }
        var position = Transform.Position;
        var last = (_first + _count - 1) % Capacity;
        if (_wasEmitting && _count > 0 && Vector3.DistanceSquared(_points[last], position) < minVertexDistance * minVertexDistance)
            return;
        if (_count == Capacity)
        {
            // Full: the oldest point makes room.
            _first = (_first + 1) % Capacity;
            _count--;
        }
        var slot = (_first + _count) % Capacity;
        _points[slot] = position;
        _born[slot] = now;
        _joined[slot] = _wasEmitting;
        _count++;
        _wasEmitting = true;
    }
}
