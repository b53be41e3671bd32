namespace Zephra.Testing;

/// <summary>How a <see cref="GameFlow"/> runs the game.</summary>
public sealed record FlowOptions
{
    /// <summary>The frames a step waits at most unless it is given its own budget: 30 s of game time at 60 per second.</summary>
    public const int DefaultStepFrames = 1800;

    /// <summary>The package data folder: a packed game (its windows, scenes and, without <see cref="ScriptsFolder"/>, its scripts).</summary>
    public required string PackagePath { get; init; }

    /// <summary>
    /// Builds the game's first scene; the program's own boot (<c>Zephra.Client.ClientFlow</c> sets it).
    /// Called by <see cref="GameFlow.Boot"/>.
    /// </summary>
    public Action? Boot { get; init; }

    /// <summary>A workspace game: the scripts run from this source folder instead of the package's script assets.</summary>
    public string? ScriptsFolder { get; init; }

    /// <summary>The persistent data folder; null makes a temporary one that is deleted with the flow.</summary>
    public string? DataFolder { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The game time of one frame; frames run as fast as they can.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>The frame budget of a step that isn't given one.</summary>
    public int StepFrames { get; init; } = DefaultStepFrames;

    /// <summary>Whether the engine's console lines also go to standard output and error (they always reach <see cref="GameFlow.Log"/>).</summary>
    public bool PrintConsole { get; init; }
}
