/*
 * Forwards straight to Raylib and holds no state, so button, key and wheel values are those of
 * Raylib's latest event poll.
 */
using System.Numerics;
using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>The real Raylib calls behind <see cref="IRaylibInput"/>.</summary>
public sealed class RaylibInput : IRaylibInput
{
    public void PollEvents() => Raylib_cs.Raylib.PollInputEvents();

    public Vector2 MousePosition => Raylib_cs.Raylib.GetMousePosition();

    public int ScreenHeight => Raylib_cs.Raylib.GetScreenHeight();

    public Vector2 WheelMove => Raylib_cs.Raylib.GetMouseWheelMoveV();

    public bool IsMouseButtonDown(MouseButton button) => Raylib_cs.Raylib.IsMouseButtonDown(button);

    public bool IsKeyDown(KeyboardKey key) => Raylib_cs.Raylib.IsKeyDown(key);

    /// <summary>
    /// Each call takes one key off Raylib's queue; an empty queue gives 0, which is
    /// KeyboardKey.Null.
    /// </summary>
    public KeyboardKey NextPressedKey() => (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed();

    public int NextTypedCharacter() => Raylib_cs.Raylib.GetCharPressed();
}
