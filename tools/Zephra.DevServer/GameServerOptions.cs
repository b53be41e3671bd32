namespace Zephra.DevServer;

/// <summary>Where the game server listens and what it logs.</summary>
public sealed record GameServerOptions
{
    /// <summary>The loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Receives one line per connection event and message; null logs nothing.</summary>
    public Action<string>? Log { get; init; }
}
