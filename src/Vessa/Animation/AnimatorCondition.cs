namespace Vessa;

/// <summary>
/// A test on one parameter: a bool equal to <see cref="Is"/>, or a float strictly above
/// <see cref="Above"/> or strictly below <see cref="Below"/>.
/// </summary>
public sealed record AnimatorCondition(string Parameter, bool? Is = null, float? Above = null, float? Below = null);
