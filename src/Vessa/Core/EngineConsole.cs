namespace Vessa;

public enum ConsoleChannel
{
    Plain,
    Warning,
    Error,
}

/// <summary>
/// The engine's console: plain, warning and error lines. The program decides where they go (standard output
/// for plain lines, standard error for the rest by default); tests listen through <see cref="Logged"/>.
/// </summary>
public static class EngineConsole
{
    private static readonly object s_lock = new();

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<ConsoleChannel, string>? Logged;

    /// <summary>When false, lines are only raised as events and not printed.</summary>
    public static bool PrintToStandardStreams { get; set; } = true;

    /// <summary>The engine's own debug output switch: plain lines are dropped while it is off.</summary>
    public static bool DebugOutputEnabled { get; set; } = true;

    public static void Log(string message) => Write(ConsoleChannel.Plain, message);
    public static void Warning(string message) => Write(ConsoleChannel.Warning, message);
    public static void Error(string message) => Write(ConsoleChannel.Error, message);

    public static void Write(ConsoleChannel channel, string message)
    {
        if (channel == ConsoleChannel.Plain && !DebugOutputEnabled)
            return;
        if (PrintToStandardStreams)
        {
            lock (s_lock)
            {
                var writer = channel == ConsoleChannel.Plain ? System.Console.Out : System.Console.Error;
                writer.WriteLine(channel switch
                {
                    ConsoleChannel.Warning => "warning: " + message,
                    ConsoleChannel.Error => "error: " + message,
                    _ => message,
                });
            }
        }
        Logged?.Invoke(channel, message);
    }
}
