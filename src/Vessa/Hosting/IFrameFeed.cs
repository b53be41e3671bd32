namespace Vessa;

/// <summary>
/// Stands between a host and the engine's frames: sees each frame's time and input before the engine does,
/// and may put others in their place. The recording of a run and its replay are feeds.
/// </summary>
public interface IFrameFeed
{
    /// <summary>The seconds the frame that is beginning runs with, given those the host measured.</summary>
    float FrameSeconds(float measuredSeconds);

    /// <summary>
    /// Fills the frame's input, which holds the last frame's (without its typed text and wheel movement) when
    /// this is called: from <paramref name="host"/> (the host's own source, or null), or in its place.
    /// </summary>
    void Poll(IInputSource? host, InputState state);
}
