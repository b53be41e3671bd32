using Vessa;
using Zephra.Client;
using Zephra.DevServer;
using Zephra.Pack;
using Zephra.Testing;

namespace Zephra.EndToEnd.Tests.Support;

/// <summary>
/// The flow-test kit on the packed sample (or a package of a test's own), with the members the end-to-end
/// tests written before the kit use. New tests take <see cref="Flow"/>'s steps.
/// </summary>
public sealed class GameDriver : IDisposable
{
    private static readonly Lazy<string> s_package = new(PackSample);

    // The sample's start button logs in: its package talks to this game server, which lives as long as the run.
    private static readonly Lazy<GameServer> s_gameServer = new(() => GameServer.Start(new GameServerOptions { Port = 0 }));

    /// <param name="dataFolder">A persistent data folder to run on and leave behind (a later run finds what this one saved); a fresh one when null.</param>
    public GameDriver(string? package = null, string? dataFolder = null) =>
        Flow = new GameFlow(ClientFlow.Options(package ?? SamplePackage) with { DataFolder = dataFolder });

    public GameFlow Flow { get; }

    public HeadlessHost Host => Flow.Host;

    public string DataFolder => Flow.DataFolder;

    /// <summary>Every log line so far, as "LEVEL text".</summary>
    public IReadOnlyList<string> Log => Flow.Log;

    /// <summary>The sample game, packed once for the test run, pointed at the run's game server.</summary>
    public static string SamplePackage => s_package.Value;

    public void Boot() => Flow.Boot();

    /// <summary>Boots, logs in from the login window once its scene has settled (a press during the change is ignored), and waits for home.</summary>
    public void BootToHome()
    {
        Boot();
        WaitForScene("LoginScene");
        WaitForWindow("LoginWindow");
        Press("LoginWindow", "StartButton");
        WaitForScene("MainScene");
        WaitForWindow("MainWindow");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after <paramref name="seconds"/> of game time.</summary>
    public void WaitFor(string what, Func<bool> condition, float seconds = 30f) =>
        Flow.WaitFor(what, condition, (int)(seconds / Flow.Options.FrameSeconds));

    public void WaitForWindow(string name) => Flow.WaitForWindow(name);

    public void WaitForScene(string name) => Flow.WaitForScene(name);

    public SceneObject FindWindow(string name) => Flow.FindWindow(name);

    /// <summary>A component found by a path below a window's root.</summary>
    public T Part<T>(string window, string path) where T : class => Flow.Part<T>($"{window}/{path}");

    /// <summary>Presses a button with the mouse: a frame each for move, press and release.</summary>
    public void Press(string window, string buttonPath) => Flow.Click($"{window}/{buttonPath}");

    /// <summary>Presses whatever lies under the middle of <paramref name="target"/> with the mouse.</summary>
    public void Press(RectTransform target) => Flow.Click(target);

    /// <summary>Swipes from the middle of <paramref name="target"/> by <paramref name="by"/> screen pixels (y up).</summary>
    public void Swipe(RectTransform target, System.Numerics.Vector2 by) => Flow.Drag(target, by);

    public void Dispose() => Flow.Dispose();

    /// <summary>The game server the sample package logs in to.</summary>
    public static GameServer SampleGameServer => s_gameServer.Value;

    private static string PackSample()
    {
        var package = Pack(SampleSource, Directory.CreateTempSubdirectory("zephra-e2e-package-").FullName);
        SampleGameServer.ServePackage(package);
        return package;
    }

    /// <summary>Packs a content source into a package folder (and a content-server folder when given), pointed at no content server.</summary>
    public static string Pack(string source, string package, string? server = null)
    {
        var error = new StringWriter();
        var code = Packer.Run(new PackOptions(source, package, server), new StringWriter(), error);
        if (code != Packer.Succeeded)
            throw new InvalidOperationException($"{source} didn't pack: {error}");
        // Tests that want a content server set their own address afterwards.
        NoContentServer.Apply(package);
        return package;
    }

    public static string SampleSource
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "sample");
                if (File.Exists(Path.Combine(dir.FullName, "Zephra.sln")) && Directory.Exists(candidate))
                    return candidate;
            }
            throw new DirectoryNotFoundException("content/sample not found above " + AppContext.BaseDirectory);
        }
    }
}
