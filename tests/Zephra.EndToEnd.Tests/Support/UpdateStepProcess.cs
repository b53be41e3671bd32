using System.Diagnostics;

namespace Zephra.EndToEnd.Tests.Support;

/// <summary>The update step (tests/Zephra.UpdateStep) in a process of its own, with its output lines.</summary>
public sealed class UpdateStepProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];

    private UpdateStepProcess(Process process) => _process = process;

    public IReadOnlyList<string> Output
    {
        get
        {
            lock (_output)
                return [.. _output];
        }
    }

    public bool HasExited => _process.HasExited;

    public static UpdateStepProcess Start(string data, string package, bool decline = false)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Zephra.UpdateStep.dll"), "--data", data, "--package", package })
            info.ArgumentList.Add(arg);
        if (decline)
            info.ArgumentList.Add("--decline");
        var process = new Process { StartInfo = info };
        var run = new UpdateStepProcess(process);
        process.OutputDataReceived += (_, e) => run.Add(e.Data);
        process.ErrorDataReceived += (_, e) => run.Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Waits for a line of output; false when the process ended first or the time ran out.</summary>
    public bool WaitForLine(string line, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < patience)
        {
            if (Output.Contains(line))
                return true;
            if (_process.HasExited)
                return Output.Contains(line);
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>The exit code, or null when the process was still running after <paramref name="patience"/> (it is killed then).</summary>
    public int? WaitForExit(TimeSpan patience)
    {
        if (_process.WaitForExit(patience))
        {
            _process.WaitForExit();
            return _process.ExitCode;
        }
        Kill();
        return null;
    }

    /// <summary>Kills the process at once, as the system would, and waits until it is gone.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had ended already.
        }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.Add(line);
    }
}
