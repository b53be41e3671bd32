/*
 * Computes three-dimensional tween values axis by axis, holding no state; an axis going from 2 to
 * 4 at t = 1.5 reaches 5.
 */
using System.Numerics;

namespace Vessa.Tweening;

internal sealed class Vector3Math : ValueMath<Vector3>
{
    public static readonly Vector3Math Instance = new();

    public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
    public override Vector3 Offset(Vector3 start, Vector3 by) => start + by;
    public override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}
