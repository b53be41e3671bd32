namespace Zephra.Client.Tests.Support;

/// <summary>A test that clicks in a window under xvfb-run with xdotool; skipped, with a reason, only where either is absent.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (XvfbFactAttribute.XvfbRun is null || Xdotool is null)
            Skip = "xvfb-run or xdotool is not installed (scripts/test.sh installs both), so the window can't be clicked here.";
    }

    public static string? Xdotool => ClientProcess.FindOnPath("xdotool");
}
