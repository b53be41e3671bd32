/*
 * Builds tweens that read and write one property of a transform. Each method hands Tweens.Create a
 * getter and a setter that capture the transform, then passes the result to Bind, which ties the
 * tween to that transform. The rectangle transform tweens go through the same Bind, so a change
 * there affects them too.
 */
using System.Numerics;

namespace Vessa.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation, bound to the transform.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Bind(transform, Tweens.Create(() => transform.Position, v => transform.Position = v, to, duration));

    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Bind(transform, Tweens.Create(() => transform.LocalPosition, v => transform.LocalPosition = v, to, duration));

    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 to, float duration) =>
        Bind(transform, Tweens.Create(() => transform.LocalScale, v => transform.LocalScale = v, to, duration));

    /// <summary>
    /// The same scale on all axes: 2 becomes (2, 2, 2).
    /// </summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    /// <summary>Turns the world rotation along the shortest arc.</summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Bind(transform, Tweens.Create(() => transform.Rotation, q => transform.Rotation = q, to, duration));

    /// <summary>
    /// A quaternion holds an orientation, not a count of turns, so use TweenLocalEulerAngles for
    /// more than one full spin.
    /// </summary>
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Bind(transform, Tweens.Create(() => transform.LocalRotation, q => transform.LocalRotation = q, to, duration));

    /// <summary>
    /// Plays the world Euler angles (degrees) as numbers, so that (0, 0, 720) spins twice; the start angles are
    /// read in 0..360.
    /// </summary>
    public static ValueTween<Vector3> TweenEulerAngles(this Transform transform, Vector3 to, float duration) =>
        Bind(transform, Tweens.Create(() => transform.EulerAnglesWorld, v => transform.EulerAnglesWorld = v, to, duration));

    public static ValueTween<Vector3> TweenLocalEulerAngles(this Transform transform, Vector3 to, float duration) =>
        Bind(transform, Tweens.Create(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, to, duration));

    /// <summary>
    /// Keeps T, so callers get a typed tween back for further chaining.
    /// </summary>
    internal static ValueTween<T> Bind<T>(EngineObject target, ValueTween<T> tween) where T : struct
    {
        // Runs after the caller has already created the tween, because C# evaluates arguments
        // before the call.
        ArgumentNullException.ThrowIfNull(target);
        return tween.WithTarget(target);
    }
}
