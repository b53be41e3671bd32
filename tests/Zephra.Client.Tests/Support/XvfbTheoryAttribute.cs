namespace Zephra.Client.Tests.Support;

/// <summary>A theory whose cases open a window under xvfb-run; skipped, with a reason, only where xvfb-run is absent.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (XvfbFactAttribute.XvfbRun is null)
            Skip = "xvfb-run is not installed (scripts/test.sh installs it), so the window can't be opened here.";
    }
}
