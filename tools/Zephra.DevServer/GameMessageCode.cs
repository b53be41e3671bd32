namespace Zephra.DevServer;

/// <summary>
/// The first byte of every game-server message body; the rest is UTF-8 text whose fields are separated by
/// tabs. The sample game's scripts speak the same codes.
/// </summary>
public enum GameMessageCode : byte
{
    /// <summary>Client: the player's name.</summary>
    Login = 1,

    /// <summary>Server: id, name, level, gold.</summary>
    LoginReply = 2,

    /// <summary>Client: anything; the server answers at once.</summary>
    Heartbeat = 3,

    /// <summary>Server: its clock, in Unix milliseconds.</summary>
    HeartbeatReply = 4,

    /// <summary>Client: a chat line ("/drop" asks the server to drop the connection).</summary>
    Chat = 5,

    /// <summary>Server: the sender's name and the line.</summary>
    ChatEcho = 6,

    /// <summary>Server: a notice it sends of its own accord.</summary>
    Push = 7,

    /// <summary>Server: what was wrong with the last message.</summary>
    Error = 9,
}
