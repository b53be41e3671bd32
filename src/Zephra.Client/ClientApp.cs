using Vessa;
using Vessa.Raylib;

namespace Zephra.Client;

/// <summary>The program: reads the command line, sets up the app services, builds the first scene and runs a host.</summary>
internal static class ClientApp
{
    public const int ExitCannotRun = 1;
    public const int ExitUsage = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.HelpRequested)
        {
            output.Write(CommandLine.Usage);
            return 0;
        }
        if (parsed.Options is not { } options)
        {
            error.WriteLine("error: " + parsed.Error);
            error.WriteLine();
            error.Write(CommandLine.Usage);
            return ExitUsage;
        }
        return Run(options, error);
    }

    private static int Run(ClientOptions options, TextWriter error)
    {
        if (!options.Headless && DisplayCheck.FindProblem() is { } problem)
        {
            // Opening the window now would crash the process; say why and how to run instead.
            error.WriteLine("error: " + problem + " Or run without a window: --headless.");
            return ExitCannotRun;
        }

        Application.ProductName = "Zephra";
        if (options.DataPath is not null)
            Application.PersistentDataPath = options.DataPath;
        if (options.PackagePath is not null)
            Application.PackageDataPath = options.PackagePath;
        Application.TargetFrameRate = 60;
        Screen.SetSize(options.Width, options.Height);

        var mode = options.Headless ? "headless" : "window";
        var length = options.Frames is { } n ? $"{n} frames" : "until quit";
        EngineConsole.Log($"Zephra: {mode} {options.Width}x{options.Height}, {length}; data in {Application.PersistentDataPath}");

        FirstScene.Build();
        int frames;
        if (options.Headless)
        {
            frames = new HeadlessHost(options.Width, options.Height).RunRealTime(options.Frames);
        }
        else
        {
            try
            {
                frames = new RaylibHost(new RaylibWindowSettings(options.Width, options.Height, Application.ProductName))
                    .Run(options.Frames, options.ScreenshotPath);
            }
            catch (WindowOpenException e)
            {
                error.WriteLine("error: " + e.Message);
                return ExitCannotRun;
            }
        }

        Application.Quit(0);
        // Quitting saves pending settings once; anything changed after that (e.g. after a window close) still goes to disk.
        if (SettingsStore.HasUnsavedChanges)
            SettingsStore.Save();
        EngineConsole.Log($"Zephra: ran {frames} frames, exit code {Application.ExitCode}");
        return Application.ExitCode;
    }
}
