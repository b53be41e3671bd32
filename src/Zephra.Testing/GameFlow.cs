using System.Globalization;
using System.Numerics;
using System.Text;
using Vessa;
using Vessa.UI;
using ZephraEngine;

namespace Zephra.Testing;

/// <summary>
/// Drives a game on the headless host the way a player would, in steps that read as the flow does: boot,
/// wait for window LoginWindow, click LoginWindow/StartButton, wait for scene MainScene. A step runs frames
/// until what it awaits holds, within a frame budget; when it doesn't, it throws a
/// <see cref="FlowStepException"/> naming what it awaited and what the game shows instead. A flow starts
/// from a fresh engine with its own data folder; the engine is process-wide, so one flow runs at a time.
/// </summary>
public sealed class GameFlow : IDisposable
{
    private const int LogCapacity = 2000;
    private const int LogLinesShown = 15;

    private readonly LogTail _log = new(LogCapacity);
    private readonly bool _ownsDataFolder;
    private bool _disposed;

    public GameFlow(FlowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        EngineConsole.PrintToStandardStreams = options.PrintConsole;
        EngineConsole.DebugOutputEnabled = true; // the boot switches it off for the rest of a run
        Engine.Reset();
        Application.Reset();
        _log.Attach();
        _ownsDataFolder = options.DataFolder is null;
        DataFolder = options.DataFolder ?? Directory.CreateTempSubdirectory("zephra-flow-data-").FullName;
        Application.PersistentDataPath = DataFolder;
        Application.PackageDataPath = options.PackagePath;
        // As at a program start: the process-wide settings come from this package's settings file.
        AppConfig.Reload();
        SettingsStore.Reset();
        Host = new HeadlessHost(options.Width, options.Height) { FrameSeconds = options.FrameSeconds };
    }

    public FlowOptions Options { get; }

    public HeadlessHost Host { get; }

    /// <summary>The persistent data folder of this run.</summary>
    public string DataFolder { get; }

    /// <summary>Frames run since the flow began.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Frames the last step ran.</summary>
    public int LastStepFrames { get; private set; }

    /// <summary>Every log line so far that the flow kept (the newest 2000), as "LEVEL text".</summary>
    public IReadOnlyList<string> Log
    {
        get
        {
            var entries = new List<LogTailEntry>();
            _log.CopyLast(LogCapacity, entries);
            return entries.Select(e => $"{e.Level} {e.Text}").ToList();
        }
    }

    /// <summary>Builds the game's first scene with <see cref="FlowOptions.Boot"/>; a workspace game's scripts then come from their folder.</summary>
    public void Boot()
    {
        var boot = Options.Boot ?? throw new InvalidOperationException(
            "boot: FlowOptions.Boot is not set; Zephra.Client.ClientFlow.Options(package) gives the program's boot.");
        boot();
        if (Options.ScriptsFolder is { } scripts)
            WorkspaceScripts.Start(scripts);
        LastStepFrames = 0;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="frames"/> (default <see cref="FlowOptions.StepFrames"/>).</summary>
    public void WaitFor(string what, Func<bool> condition, int? frames = null) =>
        Until("wait for " + what, what, () => condition() ? null : "it didn't happen", frames);

    public void WaitForWindow(string name, int? frames = null) =>
        Until("wait for window " + name, "the window " + name, () => FindOpenWindow(name) is null ? "it is not open" : null, frames);

    public void WaitForScene(string name, int? frames = null) =>
        Until("wait for scene " + name, "the scene " + name, () =>
            SceneManager.ActiveScene.Name != name ? "another scene is current"
            : GameSceneManager.GetCurrent() is { IsLoadingNow: true } ? "it is still loading"
            : null, frames);

    /// <summary>Clicks the middle of the part at <paramref name="path"/> ("Window/child/..."), once it is there and can be clicked.</summary>
    public void Click(string path, int? frames = null)
    {
        RectTransform? target = null;
        Until("click " + path, path, () =>
        {
            var why = Locate(path, out var found);
            if (why is not null)
                return why;
            target = found!.RectTransform;
            if (target is null)
                return "it has no rectangle to click";
            if (found.GetComponent<Selectable>() is { } selectable && !selectable.IsInteractable())
                return "it can't be clicked now (not interactable)";
            return null;
        }, frames);
        var waited = LastStepFrames;
        Click(target!);
        LastStepFrames += waited;
    }

    /// <summary>Clicks with the mouse whatever lies under the middle of <paramref name="target"/>: a frame each for move, press and release.</summary>
    public void Click(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var centre = ScreenCentre(target);
        Host.Input.MoveMouse(centre.X, centre.Y);
        Frame();
        Host.Input.PressMouse();
        Frame();
        Host.Input.ReleaseMouse();
        Frame();
        LastStepFrames = 3;
    }

    // The layout is brought up to date first, so the point is where the player sees the part now.
    private static Vector2 ScreenCentre(RectTransform target)
    {
        Canvas.ForceUpdateCanvases();
        var r = target.Rect;
        var a = RectTransformUtility.LocalToScreenPoint(target, new Vector2(r.X, r.Y));
        var b = RectTransformUtility.LocalToScreenPoint(target, new Vector2(r.XMax, r.YMax));
        return (a + b) / 2;
    }

    /// <summary>Swipes from the middle of the part at <paramref name="path"/> ("Window/child/...") by <paramref name="by"/> screen pixels, once it is there.</summary>
    public void Drag(string path, Vector2 by, int? frames = null)
    {
        RectTransform? target = null;
        Until("swipe " + path, path, () =>
        {
            var why = Locate(path, out var found);
            if (why is not null)
                return why;
            target = found!.RectTransform;
            return target is null ? "it has no rectangle to swipe" : null;
        }, frames);
        var waited = LastStepFrames;
        Drag(target!, by);
        LastStepFrames += waited;
    }

    /// <summary>
    /// Drags with the mouse from the middle of <paramref name="target"/> by <paramref name="by"/> screen pixels
    /// (y up), in <paramref name="steps"/> moves a frame apart: a swipe as the player makes it.
    /// </summary>
    public void Drag(RectTransform target, Vector2 by, int steps = 8)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        var start = ScreenCentre(target);
        Host.Input.MoveMouse(start.X, start.Y);
        Frame();
        Host.Input.PressMouse();
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            var at = start + by * (i / (float)steps);
            Host.Input.MoveMouse(at.X, at.Y);
            Frame();
        }
        Host.Input.ReleaseMouse();
        Frame();
        LastStepFrames = steps + 3;
    }

    /// <summary>The text shown by the part at <paramref name="path"/>, once there is one.</summary>
    public string TextOf(string path, int? frames = null)
    {
        Text? text = null;
        Until("text of " + path, "a text at " + path, () =>
        {
            var why = Locate(path, out var found);
            if (why is not null)
                return why;
            text = found!.GetComponent<Text>();
            return text is null ? "it shows no text" : null;
        }, frames);
        return text!.text;
    }

    /// <summary>Waits until the part at <paramref name="path"/> shows a text that contains <paramref name="expected"/>.</summary>
    public void WaitForText(string path, string expected, int? frames = null)
    {
        ArgumentNullException.ThrowIfNull(expected);
        Until($"wait for text \"{expected}\" in {path}", $"\"{expected}\" in {path}", () =>
        {
            var why = Locate(path, out var found);
            if (why is not null)
                return why;
            return found!.GetComponent<Text>() switch
            {
                null => "it shows no text",
                var t when t.text.Contains(expected, StringComparison.Ordinal) => null,
                var t => $"it shows \"{t.text}\"",
            };
        }, frames);
    }

    /// <summary>Types <paramref name="text"/>: its characters reach the game in the next frame.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Host.Input.Type(text);
        Frame();
        LastStepFrames = 1;
    }

    /// <summary>Presses and releases <paramref name="key"/>: a frame held, a frame released.</summary>
    public void PressKey(Key key)
    {
        Host.Input.PressKey(key);
        Frame();
        Host.Input.ReleaseKey(key);
        Frame();
        LastStepFrames = 2;
    }

    public void RunFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
            Frame();
        LastStepFrames = frames;
    }

    /// <summary>The root of the open window <paramref name="name"/>; throws when it isn't open.</summary>
    public SceneObject FindWindow(string name) =>
        FindOpenWindow(name) ?? throw Fail("find window " + name, $"the window {name} is not open");

    /// <summary>A component of type <typeparamref name="T"/> on the part at <paramref name="path"/> ("Window/child/..."), once there is one.</summary>
    public T Part<T>(string path, int? frames = null) where T : class
    {
        T? part = null;
        Until($"find {typeof(T).Name} {path}", $"a {typeof(T).Name} at {path}", () =>
        {
            var why = Locate(path, out var found);
            if (why is not null)
                return why;
            part = found!.GetComponent<T>();
            return part is null ? $"it has no {typeof(T).Name}" : null;
        }, frames);
        return part!;
    }

    /// <summary>Records the input and frame times of the flow from here on into <paramref name="path"/>; dispose the recorder to stop.</summary>
    public InputRecorder StartRecording(string path) => InputRecorder.Start(path);

    /// <summary>
    /// Plays <paramref name="recording"/> back frame for frame (boot first, as the recorded run did, unless
    /// <paramref name="boot"/> is false); returns the number of frames played. The frames keep to their
    /// recorded times on the real clock too, as the program's replay does: loads that finish on worker
    /// threads then land in the same frame as when the run was recorded, or sooner.
    /// </summary>
    public int Replay(InputRecording recording, bool boot = true)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var replay = InputReplay.Start(recording);
        try
        {
            if (boot)
                Boot();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var due = 0.0;
            while (!replay.IsFinished)
            {
                due += recording.Frames[replay.FramesPlayed].Seconds;
                Frame();
                var wait = due - clock.Elapsed.TotalSeconds;
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        finally
        {
            if (Engine.FrameFeed == replay)
                Engine.FrameFeed = null;
        }
        LastStepFrames = replay.FramesPlayed;
        return replay.FramesPlayed;
    }

    /// <summary>What the game shows now: the current scene, the open windows and the last log lines.</summary>
    public string DescribeState()
    {
        var status = GameStatus.Read(null);
        var text = new StringBuilder();
        var loading = GameSceneManager.GetCurrent() is { IsLoadingNow: true } ? " (loading)" : "";
        text.Append("current scene: ").Append(status.Scene.Length > 0 ? status.Scene : "(none)").AppendLine(loading);
        text.Append("open windows: ").AppendLine(status.Windows.Count > 0 ? string.Join(", ", status.Windows) : "(none)");
        var lines = new List<LogTailEntry>();
        _log.CopyLast(LogLinesShown, lines);
        text.Append("last log lines:");
        if (lines.Count == 0)
            text.Append(" (none)");
        foreach (var line in lines)
            text.AppendLine().Append("  ").Append(line.Level).Append(' ').Append(line.Text);
        return text.ToString();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Engine.Reset();
        SettingsStore.Reset();
        Application.Reset();
        _log.Dispose();
        EngineConsole.PrintToStandardStreams = true;
        if (_ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary folder left behind is harmless.
            }
        }
    }

    private FlowStepException Fail(string step, string reason) => new(step, reason, DescribeState());

    /// <summary>
    /// Runs frames until <paramref name="notYet"/> gives null; it gives why what is awaited doesn't hold yet,
    /// which the failure reports.
    /// </summary>
    private void Until(string step, string awaited, Func<string?> notYet, int? frames)
    {
        var budget = frames ?? Options.StepFrames;
        if (budget <= 0)
            throw new ArgumentOutOfRangeException(nameof(frames), budget, "A step needs a budget of at least one frame.");
        var startTime = Time.GameTime;
        for (var i = 0; i <= budget; i++)
        {
            var why = notYet();
            if (why is null)
            {
                LastStepFrames = i;
                return;
            }
            if (i == budget)
            {
                LastStepFrames = i;
                var seconds = (Time.GameTime - startTime).ToString("0.0", CultureInfo.InvariantCulture);
                throw Fail(step, $"gave up after {budget} frames ({seconds} s of game time) waiting for {awaited}: {why}");
            }
            Frame();
            // Downloads and loads finish on worker threads; give them real time between frames too.
            if (i % 10 == 9)
                Thread.Sleep(1);
        }
    }

    private void Frame()
    {
        Host.Step();
        FramesRun++;
    }

    private static SceneObject? FindOpenWindow(string name)
    {
        if (WindowManager.GetCurrent() is not { } manager || !manager.IsOpen(name))
            return null;
        foreach (var window in manager.OpenningWindows)
        {
            if (EngineObject.Alive(window) && window.SceneObject.Name == name)
                return window.SceneObject;
        }
        return null;
    }

    /// <summary>Finds the part at "Window/child/..."; null when found, else why not.</summary>
    private static string? Locate(string path, out SceneObject? found)
    {
        found = null;
        var slash = path.IndexOf('/');
        var windowName = slash < 0 ? path : path[..slash];
        var window = FindOpenWindow(windowName);
        if (window is null)
            return $"the window {windowName} is not open";
        if (slash < 0)
        {
            found = window;
            return null;
        }
        var below = path[(slash + 1)..];
        found = window.Find(below);
        if (found is null)
            return $"the window {windowName} has no {below}";
        if (!found.ActiveInHierarchy)
            return "it is hidden";
        return null;
    }
}
