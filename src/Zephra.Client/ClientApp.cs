/*
 * Turns the command line into one run and its exit code. The public Run settles what needs no
 * ordinary run (help, a usage error, a --test script) and hands other options to the private Run.
 * That one checks the display and prepares a workspace, then fills the static state in Application
 * and Screen, which the choice of scene and its layout read afterwards. It then builds one scene,
 * lets a headless or window host run its frames, and quits the application before returning the
 * exit code. Set-up failures return early, before any frame runs.
 */
using Vessa;
using Vessa.Raylib;
using ZephraEngine;

namespace Zephra.Client;

/// <summary>The program: reads the command line, sets up the app services, builds the first scene and runs a host.</summary>
internal static class ClientApp
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.HelpRequested)
        {
            output.Write(CommandLine.Usage);
            return ExitCodes.Normal;
        }
        // Options is null for help as well as for an error; help has already returned, so Error
        // holds the message here.
        if (parsed.Options is not { } options)
        {
            error.WriteLine("error: " + parsed.Error);
            error.WriteLine();
            error.Write(CommandLine.Usage);
            return ExitCodes.Usage;
        }
        if (options.TestScript is not null)
            return FlowTestRun.Run(options, output, error);
        return Run(options, error);
    }

    private static int Run(ClientOptions options, TextWriter error)
    {
        if (!options.Headless && DisplayCheck.FindProblem() is { } problem)
        {
            // Opening the window now would crash the process; say why and how to run instead.
            error.WriteLine("error: " + problem + " Or run without a window: --headless.");
            return ExitCodes.CannotRun;
        }

        // Null means either that no workspace was asked for or that preparing it failed; the path
        // check below tells the two apart. Being a using declaration, it is disposed when this
        // method returns, after the host has finished.
        using var workspace = options.WorkspacePath is null ? null : WorkspaceMode.Prepare(options, error);
        if (options.WorkspacePath is not null)
        {
            if (workspace is null)
                return ExitCodes.CannotRun;
            options = options with { PackagePath = workspace.PackagePath, Overlay = true }; // the overlay is on while working on the scripts
        }

        Application.ProductName = "Zephra";
        if (options.DataPath is not null)
            Application.PersistentDataPath = options.DataPath;
        if (options.PackagePath is not null)
            Application.PackageDataPath = options.PackagePath;
        // Only null falls back to the default of 60: a given 0 stays 0, which the closing log line
        // reports as "as fast as it can".
        Application.TargetFrameRate = options.FrameRate ?? ClientOptions.DefaultFrameRate;
        Screen.SetSize(options.Width, options.Height);

        // The options go in by reference and may come back changed, so everything below must read
        // them after this call.
        if (!RunFeed.TryStart(ref options, error, out var feed))
            return ExitCodes.CannotRun;
        using var runFeed = feed;

        var mode = options.Headless ? "headless" : "window";
        var length = options.Frames is { } n ? $"{n} frames" : "until quit";
        EngineConsole.Log($"Zephra: {mode} {options.Width}x{options.Height}, {length}; data in {Application.PersistentDataPath}");

        // The scriptsWillStart condition must match the branch below that builds BootScene. If it
        // were true for a scene without scripts, the --repl prompt would keep waiting for a Lua
        // environment.
        DevTools.Install(options, scriptsWillStart: !options.Gallery && BootScene.PackageHasGame(Application.PackageDataPath), error);

        if (options.Gallery)
        {
            try
            {
                GalleryScene.Build();
            }
            catch (Exception e) when (e is DocumentException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                error.WriteLine($"error: the gallery could not be opened: {e.Message}");
                return ExitCodes.CannotRun;
            }
        }
        else if (BootScene.PackageHasGame(Application.PackageDataPath))
        {
            // Passes the raw option and not the default of 60, so that null leaves the boot
            // controller's own frame rate in place.
            BootScene.Build(options.FrameRate);
            workspace?.Start();
        }
        else
        {
            // No packed game in the package folder: a plain scene that shows the engine runs.
            EngineConsole.Log($"Zephra: no packed game in {Application.PackageDataPath}; showing the empty scene");
            FirstScene.Build();
        }
        int frames;
        TimeSpan ran;
        // Opened before either host exists and disposed at the end of the method, so it outlives
        // the frame loop that writes to it.
        using var audioOut = options.AudioOutPath is { } wav ? WavFileAudioDevice.Open(wav) : null;
        if (options.Headless)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var host = new HeadlessHost(options.Width, options.Height);
            if (audioOut is not null)
                host.Audio = audioOut;
            frames = host.RunRealTime(options.Frames);
            ran = clock.Elapsed;
        }
        else
        {
            try
            {
                var host = new RaylibHost(new RaylibWindowSettings(options.Width, options.Height, Application.ProductName)) { Audio = audioOut };
                frames = host.Run(options.Frames, options.ScreenshotPath);
                ran = host.FrameLoopTime;
            }
            catch (WindowOpenException e)
            {
                error.WriteLine("error: " + e.Message);
                return ExitCodes.CannotRun;
            }
        }

        Application.Quit(ExitCodes.Normal);
        // Quitting saves pending settings once; anything changed after that (e.g. after a window close) still goes to disk.
        if (SettingsStore.HasUnsavedChanges)
            SettingsStore.Save();
        var seconds = ran.TotalSeconds;
        // Avoids dividing by a zero run time: 300 frames in 5 s give 60, and no measured time
        // gives 0.
        var rate = seconds > 0 ? frames / seconds : 0;
        var aim = Application.TargetFrameRate > 0 ? Application.TargetFrameRate + " per second" : "as fast as it can";
        EngineConsole.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Zephra: ran {frames} frames in {seconds:0.00} s ({rate:0} per second, aiming at {aim}), exit code {Application.ExitCode}"));
        return Application.ExitCode;
    }
}
