namespace Zephra.Testing;

/// <summary>
/// A step of a flow that was not met: its message names the step and what it awaited, then tells what the
/// game shows instead (the current scene, the open windows, the last log lines).
/// </summary>
public sealed class FlowStepException : Exception
{
    public FlowStepException(string step, string reason, string state)
        : base($"{step}: {reason}\n{state}")
    {
        Step = step;
        Reason = reason;
        State = state;
    }

    /// <summary>The step, as it reads ("wait for window LoginWindow").</summary>
    public string Step { get; }

    /// <summary>Why it failed, in one line.</summary>
    public string Reason { get; }

    /// <summary>What the game showed when the step gave up, over several lines.</summary>
    public string State { get; }
}
