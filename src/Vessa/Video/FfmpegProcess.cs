using System.ComponentModel;
using System.Diagnostics;

namespace Vessa.Video;

/// <summary>Starts ffmpeg or ffprobe without a shell: arguments go as they are, all three streams are redirected.</summary>
internal static class FfmpegProcess
{
    private static readonly HashSet<IDisposable> s_running = [];

    static FfmpegProcess()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
    }

    /// <summary>Keeps <paramref name="decoder"/> to be disposed, ending its child, if the program ends first.</summary>
    public static void Track(IDisposable decoder)
    {
        lock (s_running)
            s_running.Add(decoder);
    }

    public static void Untrack(IDisposable decoder)
    {
        lock (s_running)
            s_running.Remove(decoder);
    }

    public static Process Start(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        try
        {
            var process = Process.Start(info) ?? throw new VideoException($"{program} could not be started");
            // Nothing is ever written to it; closed, it can't hold up a program that reads it.
            process.StandardInput.Close();
            return process;
        }
        catch (Win32Exception e)
        {
            throw new VideoException($"{program} could not be started ({e.Message}); video needs Debian's ffmpeg package", e);
        }
    }

    /// <summary>The argument that names a local file: the file protocol, so that no other one is taken from the name.</summary>
    public static string FileInput(string path) => "file:" + Path.GetFullPath(path);

    /// <summary>Ends a process and its children; one that has already gone is left be.</summary>
    public static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        catch (Win32Exception)
        {
        }
    }

    private static void StopAll()
    {
        IDisposable[] running;
        lock (s_running)
            running = [.. s_running];
        foreach (var decoder in running)
            decoder.Dispose();
    }
}
