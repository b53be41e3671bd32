using System.Diagnostics;

namespace Zephra.Testing;

/// <summary>
/// Runs the built program (Zephra.Client.dll) as a child process: for <c>--test</c> and <c>--replay</c> runs,
/// and for pictures of the real window under a virtual X server (<see cref="XvfbRun"/>).
/// </summary>
public static class ClientProgram
{
    public sealed record Outcome(int ExitCode, string Output, string Error)
    {
        public override string ToString() => $"exit code {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
    }

    /// <summary>The program beside the calling assembly (a project reference to Zephra.Client copies it there).</summary>
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Zephra.Client.dll");

    /// <summary>xvfb-run on the path, or null: the window needs it where there is no display.</summary>
    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>The wrapper that runs the program's window under a fresh virtual X server.</summary>
    public static IReadOnlyList<string> UnderXvfb() =>
        [XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed (scripts/test.sh installs it)."), "-a", "-s", "-screen 0 1280x1024x24"];

    /// <summary>
    /// Runs <c>dotnet Zephra.Client.dll args</c>, behind <paramref name="wrapper"/> when given. The process tree
    /// is killed when it runs past <paramref name="timeout"/>, and a <see cref="TimeoutException"/> tells what it printed.
    /// <paramref name="environment"/> sets variables (null removes one); standard input holds
    /// <paramref name="standardInput"/> (nothing by default) and is then closed.
    /// </summary>
    public static Outcome Run(
        IEnumerable<string> args,
        TimeSpan timeout,
        IReadOnlyList<string>? wrapper = null,
        IReadOnlyDictionary<string, string?>? environment = null,
        string? standardInput = null)
    {
        if (!File.Exists(Dll))
            throw new FileNotFoundException($"The program is not built beside {AppContext.BaseDirectory}.", Dll);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var command = new List<string>(wrapper ?? []) { dotnet, Dll };
        command.AddRange(args);
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1))
            start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {command[0]}");
        if (standardInput is not null)
            process.StandardInput.Write(standardInput);
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The program ran past {timeout.TotalSeconds} s and was killed: {string.Join(' ', command)}\n"
                + $"--- stdout\n{output.Result}\n--- stderr\n{error.Result}");
        }
        process.WaitForExit();
        return new Outcome(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
}
