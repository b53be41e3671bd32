namespace Zephra.Client.Tests.Support;

/// <summary>A test that opens a window under xvfb-run; skipped, with a reason, only where xvfb-run is absent.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbRun is null)
            Skip = "xvfb-run is not installed (scripts/test.sh installs it), so the window can't be opened here.";
    }

    public static string? XvfbRun => Zephra.Testing.ClientProgram.XvfbRun;
}
