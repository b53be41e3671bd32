namespace Vessa;

/// <summary>
/// A change of state the animator makes by itself: from <see cref="From"/> (or from any other state when it is
/// <see cref="AnyState"/>) to <see cref="To"/>, once every condition holds and, when an exit time is given,
/// the state has played that far (normalized: 1 is one pass). It cross-fades over
/// <see cref="Duration"/>, a fraction of the target state's length.
/// </summary>
public sealed record AnimatorTransition(string From, string To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime = null, float Duration = 0f)
{
    public const string AnyState = "*";
}
