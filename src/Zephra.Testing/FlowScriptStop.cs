namespace Zephra.Testing;

/// <summary>Ends a flow script after a step failed; the step has already said why.</summary>
public sealed class FlowScriptStop : Exception
{
    public FlowScriptStop()
        : base("a step failed; the flow stops here")
    {
    }
}
