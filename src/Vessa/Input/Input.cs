using System.Numerics;

namespace Vessa;

/// <summary>The input of the current frame: mouse, keys, and the mouse acting as the first touch.</summary>
public static class Input
{
    private static InputState s_current = new();
    private static InputState s_previous = new();

    public static Vector2 MousePosition => s_current.MousePosition;
    public static Vector2 MouseScrollDelta => s_current.ScrollDelta;

    public static bool GetMouseButton(int button) => Held(s_current, button);
    public static bool GetMouseButtonDown(int button) => Held(s_current, button) && !Held(s_previous, button);
    public static bool GetMouseButtonUp(int button) => !Held(s_current, button) && Held(s_previous, button);

    public static bool GetKey(Key key) => s_current.IsKeyHeld(key);
    public static bool GetKeyDown(Key key) => s_current.IsKeyHeld(key) && !s_previous.IsKeyHeld(key);
    public static bool GetKeyUp(Key key) => !s_current.IsKeyHeld(key) && s_previous.IsKeyHeld(key);
    /// <summary>The characters typed since the last frame, in order; empty when none were.</summary>
    public static string InputString => s_current.TypedText;

    public static bool AnyKey => s_current.AnyKey() || s_current.MouseButtons != 0;

    /// <summary>1 while the left button is held or was released this frame, else 0.</summary>
    public static int TouchCount => GetMouseButton(0) || GetMouseButtonUp(0) ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
            throw new ArgumentOutOfRangeException(nameof(index), "No touch with that index this frame.");
        var delta = s_current.MousePosition - s_previous.MousePosition;
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : delta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, s_current.MousePosition, phase == TouchPhase.Began ? Vector2.Zero : delta, phase);
    }

    internal static void BeginFrame(IInputSource? source, IFrameFeed? feed = null)
    {
        (s_previous, s_current) = (s_current, s_previous);
        // Held buttons and keys carry over; typed characters and the wheel belong to one frame.
        s_previous.CopyTo(s_current);
        s_current.ScrollDelta = default;
        s_current.ClearTypedText();
        if (feed is not null)
            feed.Poll(source, s_current);
        else
            source?.Poll(s_current);
    }

    internal static void Reset()
    {
        s_current = new InputState();
        s_previous = new InputState();
    }

    private static bool Held(InputState s, int button) => (uint)button < 8 && (s.MouseButtons & (1 << button)) != 0;
}
