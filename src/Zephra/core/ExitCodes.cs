namespace ZephraEngine;

/// <summary>
/// The program's exit codes, so that a launcher can tell a normal quit from a client that could not go on.
/// Each way out that isn't the player's own choice has a code of its own.
/// </summary>
public static class ExitCodes
{
    /// <summary>A normal quit, a declined update, or the given number of frames ran.</summary>
    public const int Normal = 0;

    /// <summary>The program can't run: no display for the window, a screenshot not written, the gallery's window missing.</summary>
    public const int CannotRun = 1;

    /// <summary>A bad command line.</summary>
    public const int Usage = 2;

    /// <summary>The update failed (the update screen's failure or system-error dialog).</summary>
    public const int UpdateFailed = 3;

    /// <summary>The content server asks for a newer app build (the update screen's app-store dialog).</summary>
    public const int AppUpdateNeeded = 4;

    /// <summary>The boot failed: the asset system, the scripts or the scripts' settings could not start.</summary>
    public const int BootFailed = 5;
}
