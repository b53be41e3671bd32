using System.Diagnostics;
using Vessa.Lua.Tests.Fixtures;

namespace Vessa.Lua.Tests.Support;

/// <summary>
/// Runs a chunk in a child process of this test assembly, so that a chunk that brings the process down fails
/// its own test instead of the whole run. The child runs the chunk under pcall with a routine host at hand
/// ("host"), steps a few frames and a full collection, and prints what the pcall gave and what was logged.
/// </summary>
public static class ChunkChild
{
    public const string Verb = "--run-chunk";

    public sealed record Outcome(int ExitCode, string Output, string Error)
    {
        public override string ToString() => $"exit code {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
    }

    public static Outcome Run(string chunk)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ChunkChild).Assembly.Location);
        start.ArgumentList.Add(Verb);
        start.ArgumentList.Add(chunk);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the child didn't start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the child ran for two minutes:\n" + chunk);
        }
        process.WaitForExit();
        return new Outcome(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The child's side.</summary>
    public static int RunHere(string chunk)
    {
        EngineConsole.PrintToStandardStreams = false;
        var logged = new List<string>();
        EngineConsole.Logged += (channel, message) =>
        {
            if (channel == ConsoleChannel.Error)
                logged.Add(message);
        };
        Engine.Reset();
        var frames = new HeadlessHost();
        LuaTest.RegisterFixtures();
        LuaBridge.Register(typeof(Stepper), "Fixtures.Stepper");
        using var lua = new LuaState();
        lua.SetGlobal("host", new SceneObject("routines").AddComponent<RoutineHost>());

        var results = lua.DoString($"local ok, e = pcall(function()\n{chunk}\nend) return ok, tostring(e)");
        frames.Step(5);
        lua.FullCollect();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        frames.Step(2);
        lua.DoString("collectgarbage()");

        Console.WriteLine($"pcall: {results[0]} {results[1]}");
        foreach (var line in logged)
            Console.WriteLine("logged: " + line.ReplaceLineEndings(" | "));
        Console.WriteLine("alive");
        return 0;
    }
}
