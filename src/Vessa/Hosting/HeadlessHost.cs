using System.Diagnostics;

namespace Vessa;

/// <summary>
/// Runs frames without a window: a manual clock that the caller steps, or a real clock. Draws into a
/// surface that keeps nothing; input comes from <see cref="Input"/>, set by hand; the sound of each frame
/// goes to <see cref="Audio"/>.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int width = 540, int height = 960)
    {
        Screen.SetSize(width, height);
        Surface = new NullDrawSurface(width, height);
        Engine.InputSource = Input;
    }

    public ScriptedInputSource Input { get; } = new();

    public IDrawSurface Surface { get; }

    /// <summary>Where each frame's mixed sound goes: a silent device unless set (a file, for instance).</summary>
    public IAudioDevice Audio { get; set; } = new SilentAudioDevice();

    /// <summary>The length of one manual frame.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each (default <see cref="FrameSeconds"/>).</summary>
    public void Step(int frames = 1, float? frameSeconds = null)
    {
        var dt = frameSeconds ?? FrameSeconds;
        for (var i = 0; i < frames; i++)
            RunOneFrame(dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds after a frame; false when it didn't within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            RunOneFrame(FrameSeconds);
        }
        return condition();
    }

    /// <summary>
    /// Runs on the real clock until the app quits or <paramref name="maxFrames"/> have run, pacing frames to
    /// <see cref="Application.TargetFrameRate"/>. Returns the number of frames run.
    /// </summary>
    public int RunRealTime(int? maxFrames = null, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var frames = 0;
        while (!Application.QuitRequested && !cancel.IsCancellationRequested && (maxFrames is null || frames < maxFrames))
        {
            var now = clock.Elapsed;
            RunOneFrame((float)(now - last).TotalSeconds);
            last = now;
            frames++;
            var target = Application.TargetFrameRate;
            if (target > 0)
            {
                var next = now + TimeSpan.FromSeconds(1.0 / target);
                var wait = next - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                    Thread.Sleep(wait);
            }
        }
        return frames;
    }

    private void RunOneFrame(float dt)
    {
        Engine.RunFrame(dt);
        AudioMixer.Pump(Audio);
        DrawPass.Render(Surface);
    }
}
