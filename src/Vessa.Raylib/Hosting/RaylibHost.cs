using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>
/// Runs the engine in a native window: one engine frame, then the picture (cameras, plain path, UI), per
/// window frame. Focus loss and gain pause and resume the app; closing the window quits it; resizing it
/// resizes the engine's screen. The host keeps the app's target frame rate itself and polls the window's
/// events while it waits, so that the input sees what happened between two frames. Each frame's sound goes to
/// the sound card, or to <see cref="Audio"/> when set.
/// </summary>
public sealed class RaylibHost(RaylibWindowSettings window)
{
    public RaylibWindowSettings Window { get; } = window;

    /// <summary>Draws the text of the plain path; null (the default) draws it with the UI font's glyph atlas.</summary>
    public ITextPainter? TextPainter { get; set; }

    /// <summary>Where the sound goes instead of the sound card (a file, for instance); the caller disposes it.</summary>
    public IAudioDevice? Audio { get; set; }

    /// <summary>How long the last run's frames took, from the first to the end of the last (the window's opening and closing left out).</summary>
    public TimeSpan FrameLoopTime { get; private set; }

    /// <summary>
    /// Opens the window and runs frames until the app quits, the window is closed or <paramref name="maxFrames"/>
    /// have run; then closes the window. With <paramref name="screenshotPath"/>, the last frame's picture is
    /// written there; if that fails the app quits with exit code 1. Returns the number of frames run.
    /// Throws <see cref="WindowOpenException"/> when the window cannot be opened.
    /// </summary>
    public int Run(int? maxFrames = null, string? screenshotPath = null)
    {
        var problem = DisplayCheck.FindProblem();
        if (problem is not null)
            throw new WindowOpenException(problem);
        if (screenshotPath is not null)
            screenshotPath = Path.GetFullPath(screenshotPath);

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Window.Resizable)
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(Window.Width, Window.Height, Window.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new WindowOpenException($"The {Window.Width}x{Window.Height} window could not be opened.");

        FrameLoopTime = TimeSpan.Zero;
        var previousInput = Engine.InputSource;
        var frames = 0;
        var screenshotTaken = false;
        var painter = new FramePainter(new RaylibTextureDevice(), TextPainter);
        var ownAudio = Audio is null;
        var audio = Audio ?? RaylibAudioDevice.Open();
        try
        {
            // Escape belongs to the game (it is the back button), not a way out of the window.
            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            var size = WindowSize();
            Screen.SetSize(size.Width, size.Height);
            var input = new RaylibInputSource();
            Engine.InputSource = input;
            var pacer = new FramePacer();
            var closeRequested = false;
            var clock = System.Diagnostics.Stopwatch.StartNew();

            while (!Application.QuitRequested && (maxFrames is null || frames < maxFrames))
            {
                if (closeRequested || Raylib_cs.Raylib.WindowShouldClose())
                {
                    Application.Quit(0);
                    break;
                }
                var focused = Raylib_cs.Raylib.IsWindowFocused();
                if (focused != Application.IsFocused)
                    Application.SetFocused(focused);
                // Raylib's own resize flag lasts only until the next event poll, and the waits poll many times.
                if (WindowSize() is var now && now != size)
                {
                    size = now;
                    Screen.SetSize(size.Width, size.Height);
                }

                Engine.RunFrame(pacer.BeginFrame());
                AudioMixer.Pump(audio);
                frames++;
                // Between the frame's work and its drawing too, so that only a click shorter than either is missed.
                input.PollEvents();
                closeRequested |= Raylib_cs.Raylib.WindowShouldClose();

                Raylib_cs.Raylib.BeginDrawing();
                painter.Draw();
                var last = Application.QuitRequested || frames == maxFrames;
                if (last && screenshotPath is not null)
                {
                    SaveScreenshot(screenshotPath);
                    screenshotTaken = true;
                }
                Raylib_cs.Raylib.EndDrawing();
                FrameLoopTime = clock.Elapsed;

                // Ending the drawing polled the events once; the wait for the next frame polls them again and again.
                // A close request lasts only until the next poll, so each one is looked at.
                input.TakeEvents();
                closeRequested |= Raylib_cs.Raylib.WindowShouldClose();
                if (!Application.QuitRequested && !closeRequested && frames != maxFrames)
                {
                    pacer.WaitForNextFrame(Application.TargetFrameRate, () =>
                    {
                        input.PollEvents();
                        closeRequested |= Raylib_cs.Raylib.WindowShouldClose();
                    });
                }
            }
        }
        finally
        {
            Engine.InputSource = previousInput;
            if (ownAudio)
                audio.Dispose();
            painter.Release();
            Raylib_cs.Raylib.CloseWindow();
        }

        if (screenshotPath is not null && !screenshotTaken)
            EngineConsole.Warning($"The window closed before its last frame; no screenshot was written to {screenshotPath}.");
        return frames;
    }

    private static void SaveScreenshot(string path)
    {
        bool saved;
        try
        {
            saved = ScreenCapture.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"Could not write the screenshot to {path}: {e.Message}");
            Application.Quit(1);
            return;
        }
        if (saved)
        {
            EngineConsole.Log($"Screenshot written to {path}");
            return;
        }
        EngineConsole.Error($"Could not write the screenshot to {path} (the extension picks the format: .png, .bmp, .tga, .qoi).");
        Application.Quit(1);
    }

    private static (int Width, int Height) WindowSize() => (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
}
