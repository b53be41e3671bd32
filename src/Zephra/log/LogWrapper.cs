using System.Globalization;
using System.Text;
using Vessa;

namespace ZephraEngine;

/// <summary>
/// The process-wide log writer. A call names a level and its values; a call that passes the threshold is
/// built into one line with a fixed header, sent to the engine's console and, once <see cref="Init"/> has
/// opened a file, appended to this run's log file. Any thread may log: the line buffer's lock is always
/// taken before the file's, so the two can't deadlock.
/// </summary>
public static partial class LogWrapper
{
    // Enough for every start within one second on one machine; beyond it Init reports the failure.
    private const int MaxFilesPerSecond = 1000;

    private const string m_log_prefix = ":LogWapper";

    // The one line buffer, reused for every line; it is also the lock of the line path.
    private static readonly StringBuilder m_string_builder = new(LogLineBuilder.Capacity, LogLineBuilder.Capacity);

    private static readonly LogLineBuilder s_line = new(m_string_builder);

    // Lines logged on this thread while a line was being built (by a value's text form), written after it.
    private static readonly List<(ELogLevel Level, string Text, int ValuesStart)> s_pending = [];

    // Set under the line lock while a line is built; seen true only by a call nested on the same thread.
    private static bool s_building;

    private static readonly object s_fileLock = new();

    private static ELogLevel m_log_level = ELogLevel.DEBUG;
    private static StreamWriter? m_stream_writer;
    private static bool m_is_init;
    private static bool m_is_local_file_enable = true;
    private static int m_main_thread_id;
    private static bool m_in_vessa_editor;
#pragma warning disable CS0414 // reserved for log upload, which nothing does yet
    private static bool m_is_upload_enabled;
#pragma warning restore CS0414

    // The line this thread is handing to the engine's console, so that a listener of both can tell it apart.
    [ThreadStatic]
    private static string? t_consoleLine;

    private static string? s_filePath;
    private static Func<DateTime>? s_clock;

    /// <summary>The threshold: calls whose level number is above it write nothing.</summary>
    public static ELogLevel LogLevel
    {
        get => m_log_level;
        set => m_log_level = value;
    }

    /// <summary>Managed id of the main thread; lines from any other thread carry frame 0.</summary>
    public static int MainThreadID
    {
        get => m_main_thread_id;
        set => m_main_thread_id = value;
    }

    /// <summary>Whether the host runs inside the engine's editor; there, error lines go to the console's error channel.</summary>
    public static bool InVessaEditor
    {
        get => m_in_vessa_editor;
        set => m_in_vessa_editor = value;
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == m_main_thread_id;

    /// <summary>The engine's frame counter on the main thread, 0 on any other.</summary>
    public static int GetFrameCount => IsMainThread ? Time.FrameCount : 0;

    /// <summary>The file this run writes to; null until <see cref="Init"/> has opened one.</summary>
    internal static string? LogFilePath => s_filePath;

    internal static bool IsInitialized => m_is_init;

    /// <summary>The clock of headers and file names; tests fix it to start twice within one second.</summary>
    internal static Func<DateTime> Clock
    {
        get => s_clock ?? DefaultClock;
        set => s_clock = value;
    }

    public static void SetLogLevel(ELogLevel level) => m_log_level = level;

    /// <summary>
    /// Raised for every line that passed the threshold, with its level and its values (the line without the
    /// header), before the line goes to the console. Runs on the logging thread under the line lock: a
    /// listener must be quick and must not log.
    /// </summary>
    public static event Action<ELogLevel, string>? LineWritten;

    /// <summary>Whether <paramref name="consoleLine"/> is the line this thread is sending to the engine's console right now.</summary>
    public static bool IsSendingToConsole(string consoleLine) => ReferenceEquals(t_consoleLine, consoleLine);

    /// <summary>
    /// Opens this run's log file in <paramref name="path"/>, named after the start time. Does nothing once a
    /// file is open or for an empty path. A failure to make the folder or open the file reaches the caller.
    /// </summary>
    public static void Init(string path = "")
    {
        lock (m_string_builder)
        {
            lock (s_fileLock)
            {
                if (m_is_init || string.IsNullOrEmpty(path))
                    return;
                Directory.CreateDirectory(path);
                var (file, stream) = CreateRunFile(path, Clock());
                m_stream_writer = new StreamWriter(stream) { AutoFlush = true };
                s_filePath = file;
                m_is_init = true;
            }
        }
    }

    /// <summary>
    /// Writes the exception entry to the file, then logs the exception's full text at
    /// <see cref="ELogLevel.EXCEPTION"/>; a missing exception is logged as "null".
    /// </summary>
    public static void LogException(Exception? exception)
    {
        WriteExceptionEntry(exception);
        if (ELogLevel.EXCEPTION <= m_log_level)
            Write(ELogLevel.EXCEPTION, new Values<Exception?>(exception));
    }

    /// <summary>Reserved for sending lines to a log service; does nothing.</summary>
    public static void UploadLog(string line)
    {
    }

    /// <summary>Closes the file and puts every setting back to its start value.</summary>
    internal static void Reset()
    {
        lock (m_string_builder)
        {
            lock (s_fileLock)
            {
                m_stream_writer?.Dispose();
                m_stream_writer = null;
                s_filePath = null;
                m_is_init = false;
                m_log_level = ELogLevel.DEBUG;
                m_is_local_file_enable = true;
                m_main_thread_id = 0;
                m_in_vessa_editor = false;
                m_is_upload_enabled = false;
                s_clock = null;
                m_string_builder.Clear();
                s_pending.Clear();
                s_building = false;
            }
        }
    }

    private static DateTime DefaultClock() => DateTime.Now;

    private static (string File, FileStream Stream) CreateRunFile(string folder, DateTime start)
    {
        var stem = string.Create(CultureInfo.InvariantCulture,
            $"{start.Year}_{start.Month}_{start.Day}_{start.Hour}_{start.Minute}_{start.Second}_");
        for (var n = 1; ; n++)
        {
            var file = folder + "/" + stem + (n == 1 ? "" : n.ToString(CultureInfo.InvariantCulture) + "_") + "log.txt";
            try
            {
                // CreateNew fails when the name is taken (by this machine's other run that started in the
                // same second), so a run never writes into another run's file; the next number is tried.
                return (file, new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.Read));
            }
            catch (IOException) when (n < MaxFilesPerSecond && File.Exists(file))
            {
            }
        }
    }

    internal static string Label(ELogLevel level) => level switch
    {
        ELogLevel.EXCEPTION => "[Exception]",
        ELogLevel.PROFILE => "[Profile]",
        ELogLevel.ERROR => "[Error]",
        ELogLevel.WARNING => "[Warning]",
        ELogLevel.INFO => "[Info]",
        ELogLevel.DEBUG => "[Debug]",
        _ => "",
    };

    /// <summary>
    /// Builds and sends one line of <paramref name="values"/>. A value whose text form logs comes back here
    /// on this thread while the line is being built: that line gets a buffer of its own and is written as
    /// its own line after this one. A failure while building writes an exception entry instead of the line.
    /// </summary>
    private static void Write<TValues>(ELogLevel level, in TValues values) where TValues : struct, ILineValues
    {
        lock (m_string_builder)
        {
            if (level > m_log_level)
                return;
            var nested = s_building;
            var line = nested ? new LogLineBuilder() : s_line;
            string? text = null;
            s_building = true;
            try
            {
                line.Begin(Clock(), GetFrameCount, m_log_prefix, Label(level));
                values.AppendTo(line);
                text = line.ToString();
            }
            catch (Exception failure)
            {
                WriteExceptionEntry(failure);
            }
            finally
            {
                s_building = nested;
            }
            if (nested)
            {
                if (text is not null)
                    s_pending.Add((level, text, line.ValuesStart));
                return;
            }
            if (text is not null)
                SendLine(level, text, line.ValuesStart);
            SendPending();
        }
    }

    private static void SendPending()
    {
        if (s_pending.Count == 0)
            return;
        // Taken out first: a console listener that logs comes back through here.
        var lines = s_pending.ToArray();
        s_pending.Clear();
        foreach (var (level, text, valuesStart) in lines)
            SendLine(level, text, valuesStart);
    }

    // Called under the line lock with a finished line.
    private static void SendLine(ELogLevel level, string line, int valuesStart)
    {
        // A failing listener or a full disk must not turn a log call into a crash of its caller.
        if (LineWritten is { } listeners)
        {
            try
            {
                listeners(level, line[valuesStart..]);
            }
            catch (Exception)
            {
            }
        }
        try
        {
            t_consoleLine = line;
            ToConsole(level, line);
        }
        catch (Exception)
        {
        }
        finally
        {
            t_consoleLine = null;
        }
        try
        {
            ToFile(line);
        }
        catch (Exception)
        {
        }
    }

    private static void ToConsole(ELogLevel level, string line)
    {
        switch (level)
        {
            case ELogLevel.EXCEPTION or ELogLevel.ERROR:
                if (m_in_vessa_editor)
                    EngineConsole.Error(line);
                else
                    EngineConsole.Log(line);
                break;
            case ELogLevel.WARNING:
                EngineConsole.Warning(line);
                break;
            default:
                EngineConsole.Log(line);
                break;
        }
    }

    private static void ToFile(string text)
    {
        if (!m_is_local_file_enable)
            return;
        lock (s_fileLock)
            m_stream_writer?.WriteLine(text);
    }

    /// <summary>The exception entry: file only, whatever the threshold; a failure to write it is dropped.</summary>
    private static void WriteExceptionEntry(Exception? exception)
    {
        try
        {
            lock (m_string_builder)
            {
                // Built apart from the line buffer: a long stack must not be cut by the line limit.
                ToFile(string.Create(CultureInfo.InvariantCulture,
                    $"{Clock():yyyy-MM-dd HH:mm:ss.fff}{m_log_prefix} Exception - {exception?.ToString() ?? "null"}"));
            }
        }
        catch (Exception)
        {
        }
    }
}
