namespace Vessa.Raylib;

/// <summary>
/// Tells whether a window can be opened. On Linux, Raylib (through GLFW) crashes the whole process when
/// there is no display server, so the check has to happen before the window is opened.
/// </summary>
public static class DisplayCheck
{
    /// <summary>
    /// Null when a window can be opened, else a message that says why not.
    /// <paramref name="environment"/> reads an environment variable (default: the process's);
    /// <paramref name="needsDisplayServer"/> defaults to whether this OS draws through X11 or Wayland.
    /// </summary>
    public static string? FindProblem(Func<string, string?>? environment = null, bool? needsDisplayServer = null)
    {
        if (!(needsDisplayServer ?? (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())))
            return null;
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
            return null;
        return "No display to open a window on: neither DISPLAY nor WAYLAND_DISPLAY is set. "
            + "Start it under a display server, for example: xvfb-run -a -s '-screen 0 1280x720x24' <command>.";
    }
}
