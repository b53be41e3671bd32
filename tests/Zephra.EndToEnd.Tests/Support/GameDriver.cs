using System.Numerics;
using Vessa;
using Vessa.UI;
using Zephra.Client;
using Zephra.Pack;
using ZephraEngine;

namespace Zephra.EndToEnd.Tests.Support;

/// <summary>
/// Drives the packed sample game on the headless host the way a person would: boot it, wait for what shows,
/// press buttons with the mouse. Each driver starts from a fresh engine with its own data folder.
/// </summary>
public sealed class GameDriver : IDisposable
{
    private const float FrameSeconds = 1f / 60f;
    private static readonly Lazy<string> s_package = new(PackSample);
    private readonly List<string> _log = [];
    private readonly object _logLock = new();
    private readonly bool _keepData;

    /// <param name="dataFolder">A persistent data folder to run on and leave behind (a later run finds what this one saved); a fresh one when null.</param>
    public GameDriver(string? package = null, string? dataFolder = null)
    {
        EngineConsole.PrintToStandardStreams = false;
        EngineConsole.DebugOutputEnabled = true; // the boot switches it off for the rest of a run
        EngineConsole.Logged += OnLogged;
        Engine.Reset();
        Application.Reset();
        _keepData = dataFolder is not null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("zephra-e2e-data-").FullName;
        Application.PersistentDataPath = DataFolder;
        Application.PackageDataPath = package ?? s_package.Value;
        // As at a program start: the process-wide settings come from this package's settings file.
        AppConfig.Reload();
        SettingsStore.Reset();
        Host = new HeadlessHost(540, 960) { FrameSeconds = FrameSeconds };
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    /// <summary>Every console line so far (plain, warning and error).</summary>
    public IReadOnlyList<string> Log
    {
        get
        {
            lock (_logLock)
                return _log.ToList();
        }
    }

    /// <summary>Builds the first scene, as the program does with a packed game.</summary>
    public void Boot() => BootScene.Build();

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after <paramref name="seconds"/> of game time.</summary>
    public void WaitFor(string what, Func<bool> condition, float seconds = 30f)
    {
        // Downloads and loads finish on worker threads; give them real time between frames too.
        var frames = (int)(seconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return;
            Host.Step();
            if (i % 10 == 0)
                Thread.Sleep(1);
        }
        Assert.Fail($"Gave up waiting for {what}. Last log lines:\n" + string.Join("\n", Log.TakeLast(20)));
    }

    public void WaitForWindow(string name) =>
        WaitFor($"the window {name}", () => WindowManager.GetCurrent() is { } wm && wm.IsOpen(name) && FindWindow(name) is not null);

    public void WaitForScene(string name) =>
        WaitFor($"the scene {name}", () => SceneManager.ActiveScene.Name == name && GameSceneManager.GetCurrent() is { IsLoadingNow: false });

    public SceneObject FindWindow(string name) =>
        WindowManager.GetCurrent()?.OpenningWindows.FirstOrDefault(w => EngineObject.Alive(w) && w.Name.StartsWith(name, StringComparison.Ordinal))?.SceneObject
        ?? throw new InvalidOperationException($"The window {name} is not open.");

    /// <summary>A component found by a path below a window's root.</summary>
    public T Part<T>(string window, string path) where T : class =>
        FindWindow(window).Find(path)?.GetComponent<T>()
        ?? throw new InvalidOperationException($"No {typeof(T).Name} at '{path}' in {window}.");

    /// <summary>Presses a button with the mouse: a frame each for move, press and release.</summary>
    public void Press(string window, string buttonPath) => Press(Part<RectTransform>(window, buttonPath));

    /// <summary>Presses whatever lies under the middle of <paramref name="target"/> with the mouse.</summary>
    public void Press(RectTransform target)
    {
        Canvas.ForceUpdateCanvases();
        var r = target.Rect;
        var a = RectTransformUtility.LocalToScreenPoint(target, new Vector2(r.X, r.Y));
        var b = RectTransformUtility.LocalToScreenPoint(target, new Vector2(r.XMax, r.YMax));
        var centre = (a + b) / 2;
        Host.Input.MoveMouse(centre.X, centre.Y);
        Host.Step();
        Host.Input.PressMouse();
        Host.Step();
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    public void Dispose()
    {
        Engine.Reset();
        SettingsStore.Reset();
        Application.Reset();
        EngineConsole.Logged -= OnLogged;
        EngineConsole.PrintToStandardStreams = true;
        if (_keepData)
            return;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnLogged(ConsoleChannel channel, string message)
    {
        lock (_logLock)
            _log.Add(channel == ConsoleChannel.Plain ? message : $"{channel}: {message}");
    }

    private static string PackSample() => Pack(SampleSource, Directory.CreateTempSubdirectory("zephra-e2e-package-").FullName);

    /// <summary>Packs a content source into a package folder (and a content-server folder when given).</summary>
    public static string Pack(string source, string package, string? server = null)
    {
        var error = new StringWriter();
        var code = Packer.Run(new PackOptions(source, package, server), new StringWriter(), error);
        if (code != Packer.Succeeded)
            throw new InvalidOperationException($"{source} didn't pack: {error}");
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
