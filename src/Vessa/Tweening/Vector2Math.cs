/*
 * Supplies two-dimensional tween arithmetic through one shared, stateless instance; Lerp from (0,
 * 0) to (10, 20) at t = 1.1 gives (11, 22).
 */
using System.Numerics;

namespace Vessa.Tweening;

internal sealed class Vector2Math : ValueMath<Vector2>
{
    public static readonly Vector2Math Instance = new();

    public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
    public override Vector2 Offset(Vector2 start, Vector2 by) => start + by;
    public override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}
