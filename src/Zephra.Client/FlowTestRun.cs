/*
 * Turns the client's options into a headless flow, refusing a package without a game, and returns
 * the script's result as the exit code.
 */
using Vessa;
using ZephraEngine;
using Zephra.Testing;

namespace Zephra.Client;

/// <summary>The program's <c>--test FILE.lua</c>: runs a flow script on the headless host, one line per step on standard output.</summary>
internal static class FlowTestRun
{
    public static int Run(ClientOptions options, TextWriter output, TextWriter error)
    {
        var script = options.TestScript ?? throw new ArgumentException("not a test run", nameof(options));
        var package = options.PackagePath ?? Application.PackageDataPath;
        if (!ClientFlow.HasGame(package))
        {
            error.WriteLine($"error: --test needs a packed game; there is none in {package} (give one with --package).");
            return ExitCodes.CannotRun;
        }
        // Only the data folder and size come from the command line; a null DataFolder gives a
        // temporary one, deleted with the flow.
        var flowOptions = ClientFlow.Options(package) with
        {
            DataFolder = options.DataPath,
            Width = options.Width,
            Height = options.Height,
        };
        using var flow = new GameFlow(flowOptions);
        // Null without a record path, which using accepts; declared after the flow, so it is
        // disposed first.
        using var recorder = options.RecordPath is { } record ? flow.StartRecording(record) : null;
        output.WriteLine($"flow {Path.GetFileName(script)} on {package}");
        return FlowScript.Run(script, flow, output);
    }
}
