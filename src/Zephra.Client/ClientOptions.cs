namespace Zephra.Client;

/// <summary>What the command line asked for.</summary>
public sealed record ClientOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Run without a window; nothing is drawn.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting with 0; null runs until the app quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where the last frame's picture goes (a full path), or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where the sound goes as a WAVE file (a full path) instead of the sound card, or null.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>The persistent data folder, or null for the default under the user's data folder.</summary>
    public string? DataPath { get; init; }

    /// <summary>The package data folder, or null for the one beside the program.</summary>
    public string? PackagePath { get; init; }

    /// <summary>The workspace (a game's source folder) whose scripts run from source and reload on F5/F6, or null.</summary>
    public string? WorkspacePath { get; init; }

    /// <summary>Open the widget gallery instead of the first scene.</summary>
    public bool Gallery { get; init; }

    /// <summary>Show the developer overlay from the start (F1 shows and hides it either way).</summary>
    public bool Overlay { get; init; }

    /// <summary>Run the lines of standard input at the Lua prompt; the program quits when the input ends.</summary>
    public bool Repl { get; init; }

    /// <summary>
    /// Frames per second to aim for, 0 as fast as it can; it wins over the game's own choice. Null when not
    /// given: the program aims at <see cref="DefaultFrameRate"/> and the game may set its own.
    /// </summary>
    public int? FrameRate { get; init; }

    /// <summary>A flow script (Lua) to run on the headless host instead of the game's own run; the exit code tells whether it passed.</summary>
    public string? TestScript { get; init; }

    /// <summary>Where the run's input, frame times and random seed are recorded, or null.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A recorded run to play back, or null.</summary>
    public string? ReplayPath { get; init; }

    public const int DefaultFrameRate = 60;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;
}
