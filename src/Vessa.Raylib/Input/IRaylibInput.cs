using System.Numerics;
using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>The Raylib calls the window's input is read through (a fake stands in for them in tests).</summary>
public interface IRaylibInput
{
    /// <summary>Takes in the window's events that arrived since the last poll (Raylib's <c>PollInputEvents</c>).</summary>
    void PollEvents();

    /// <summary>The pointer in window pixels, origin at the top left.</summary>
    Vector2 MousePosition { get; }

    int ScreenHeight { get; }

    /// <summary>Wheel movement of the last poll.</summary>
    Vector2 WheelMove { get; }

    bool IsMouseButtonDown(MouseButton button);

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key of the keys pressed during the last poll, in order; <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextPressedKey();

    /// <summary>The next character typed during the last poll, as a Unicode code point; 0 when none is left.</summary>
    int NextTypedCharacter();
}
