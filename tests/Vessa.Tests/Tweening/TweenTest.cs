using Vessa.Tests.Support;

namespace Vessa.Tests.Tweening;

/// <summary>
/// Base of the tweening tests: quarter-second frames (exact in binary, under the frame-time cap), a value to
/// tween, a log of callbacks and the errors the engine logged.
/// </summary>
public abstract class TweenTest : EngineTest
{
    protected const float Frame = 0.25f;

    protected TweenTest()
    {
        Host.FrameSeconds = Frame;
        EngineConsole.Logged += OnLogged;
    }

    /// <summary>A number to tween.</summary>
    protected float Value { get; set; }

    protected List<string> Log { get; } = [];

    protected List<string> Errors { get; } = [];

    protected Action Note(string entry) => () => Log.Add(entry);

    public override void Dispose()
    {
        EngineConsole.Logged -= OnLogged;
        base.Dispose();
    }

    private void OnLogged(ConsoleChannel channel, string message)
    {
        if (channel == ConsoleChannel.Error)
            Errors.Add(message);
    }
}
