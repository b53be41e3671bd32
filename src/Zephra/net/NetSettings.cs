namespace ZephraEngine;

/// <summary>
/// The network addresses of a deployment, from the package's settings file with loopback defaults: the
/// game server the scripts connect to, the diagnostic adapter's test URL and the web-socket Origin.
/// </summary>
public static class NetSettings
{
    public const string GameServerHostKey = "gameServerHost";
    public const string GameServerPortKey = "gameServerPort";
    public const string NetTestUrlKey = "netTestUrl";
    public const string WebSocketOriginKey = "webSocketOrigin";

    public const string DefaultGameServerHost = "127.0.0.1";
    public const int DefaultGameServerPort = 8418;
    // The dev content server's configuration file: a deployment points this at its own HTTPS address.
    public const string DefaultNetTestUrl = "http://127.0.0.1:8417/px9/ProjectConfig.procfg";
    public const string DefaultWebSocketOrigin = "http://127.0.0.1";

    public static string GameServerHost => DeploymentSettings.Current.GetString(GameServerHostKey, DefaultGameServerHost);

    public static int GameServerPort => DeploymentSettings.Current.GetInt(GameServerPortKey, DefaultGameServerPort);

    /// <summary>The URL <see cref="TestNetAdapter"/> fetches when it starts.</summary>
    public static string NetTestUrl => DeploymentSettings.Current.GetString(NetTestUrlKey, DefaultNetTestUrl);

    /// <summary>The Origin header of every web-socket hand-shake.</summary>
    public static string WebSocketOrigin => DeploymentSettings.Current.GetString(WebSocketOriginKey, DefaultWebSocketOrigin);
}
