namespace Vessa;

/// <summary>
/// Where an animator is in one state: its name, the time played as a count of passes through the clip (1.5 is
/// half-way through the second pass; it keeps growing after a clip that doesn't loop has ended), the clip's
/// length in seconds and whether it loops. The default value is no state.
/// </summary>
public readonly record struct AnimatorStateInfo(string? Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name is not null && Name == name;
}
