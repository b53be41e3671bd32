namespace Zephra.DevServer;

/// <summary>What the content server serves and where it listens.</summary>
public sealed record ContentServerOptions
{
    /// <summary>The content-server folder: its "px9/…" tree is served as it lies.</summary>
    public required string Root { get; init; }

    /// <summary>The folder of the remote project configuration files; null serves them from the root's "px9/".</summary>
    public string? ConfigFolder { get; init; }

    /// <summary>The loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Receives one line per request; null logs nothing.</summary>
    public Action<string>? Log { get; init; }
}
