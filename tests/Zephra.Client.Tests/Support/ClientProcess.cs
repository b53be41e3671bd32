using System.Diagnostics;

namespace Zephra.Client.Tests.Support;

/// <summary>Runs the built client program as a child process and collects what it printed.</summary>
public static class ClientProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Error)
    {
        public override string ToString() => $"exit code {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
    }

    /// <summary>The client's entry assembly, copied beside this test assembly by the project reference.</summary>
    public static string ClientDll
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Zephra.Client.dll");
            Assert.True(File.Exists(path), $"The client is not built beside the tests: {path}");
            return path;
        }
    }

    /// <summary>
    /// Runs <c>dotnet Zephra.Client.dll args</c>, optionally behind a wrapper command (such as xvfb-run).
    /// The whole process tree is killed if it runs past <paramref name="timeout"/>, and the test fails.
    /// Standard input holds <paramref name="standardInput"/> (nothing by default) and is then closed.
    /// </summary>
    public static Outcome Run(
        IEnumerable<string> args,
        TimeSpan timeout,
        IReadOnlyList<string>? wrapper = null,
        IReadOnlyDictionary<string, string?>? environment = null,
        string? standardInput = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var command = new List<string>(wrapper ?? []) { dotnet, ClientDll };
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
            Assert.Fail($"The client ran past {timeout.TotalSeconds} s and was killed: {string.Join(' ', command)}\n"
                + $"--- stdout\n{output.Result}\n--- stderr\n{error.Result}");
        }
        process.WaitForExit();
        return new Outcome(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
