using System.Numerics;

namespace Vessa.Tweening;

/// <summary>Rotations: spherical interpolation; a relative rotation is applied after the start rotation; distance in degrees.</summary>
internal sealed class QuaternionMath : ValueMath<Quaternion>
{
    public static readonly QuaternionMath Instance = new();

    public override Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);

    public override Quaternion Offset(Quaternion start, Quaternion by) => Quaternion.Normalize(Quaternion.Concatenate(start, by));

    public override float Distance(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }
}
