using System.Numerics;

namespace Vessa;

/// <summary>One point of a trail: where it is, how far through its life (0 new, 1 gone), and whether the ribbon runs to it from the point before.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age, bool Joined);
