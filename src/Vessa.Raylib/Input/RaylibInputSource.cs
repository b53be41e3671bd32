using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>Reads the window's mouse, wheel and keys into the engine's input state.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public void Poll(InputState state)
    {
        state.MousePosition = YFlip.Point(Raylib_cs.Raylib.GetMousePosition(), Raylib_cs.Raylib.GetScreenHeight());
        state.ScrollDelta = Raylib_cs.Raylib.GetMouseWheelMoveV();
        var buttons = 0;
        for (var i = 0; i < s_buttons.Length; i++)
        {
            if (Raylib_cs.Raylib.IsMouseButtonDown(s_buttons[i]))
                buttons |= 1 << i;
        }
        state.MouseButtons = buttons;
        foreach (var (key, raylibKey) in KeyMap.Pairs)
            state.SetKey(key, Raylib_cs.Raylib.IsKeyDown(raylibKey));
        // Raylib queues the characters typed since the last poll, with the keyboard layout applied; 0 ends the queue.
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            state.AddTypedCharacter(c);
    }
}
