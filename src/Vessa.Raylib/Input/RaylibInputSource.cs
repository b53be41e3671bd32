using System.Numerics;
using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>
/// Reads the window's mouse, wheel and keys into the engine's input state. Raylib keeps only the state of its
/// latest event poll, so the source takes in what each poll changed (the host polls often while it waits for
/// the next frame) and hands the changes to the frames in order: a click between two frames always counts.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly IRaylibInput _raylib;
    private readonly HeldStateQueue _held = new(s_buttons.Length + KeyMap.Pairs.Count);
    private readonly Dictionary<KeyboardKey, int> _keySlots = [];
    private readonly int[] _presses = new int[KeyMap.Pairs.Count];
    private readonly List<int> _typed = [];
    private Vector2 _wheel;

    public RaylibInputSource() : this(new RaylibInput())
    {
    }

    public RaylibInputSource(IRaylibInput raylib)
    {
        _raylib = raylib;
        for (var i = 0; i < KeyMap.Pairs.Count; i++)
            _keySlots[KeyMap.Pairs[i].RaylibKey] = i;
    }

    /// <summary>Polls the window's events and takes in what they changed.</summary>
    public void PollEvents()
    {
        _raylib.PollEvents();
        TakeEvents();
    }

    /// <summary>Takes in what Raylib's latest event poll changed; once after every poll (ending a drawing polls too).</summary>
    public void TakeEvents()
    {
        _wheel += _raylib.WheelMove;
        for (var i = 0; i < s_buttons.Length; i++)
            _held.Observe(i, _raylib.IsMouseButtonDown(s_buttons[i]));

        // Raylib queues the keys pressed during a poll, so a key tapped within one poll is seen as well.
        Array.Clear(_presses);
        for (var key = _raylib.NextPressedKey(); key != KeyboardKey.Null; key = _raylib.NextPressedKey())
        {
            if (_keySlots.TryGetValue(key, out var k))
                _presses[k]++;
        }
        for (var k = 0; k < KeyMap.Pairs.Count; k++)
            _held.Observe(s_buttons.Length + k, _presses[k], _raylib.IsKeyDown(KeyMap.Pairs[k].RaylibKey));

        // The typed characters (keyboard layout applied) are queued per poll as well.
        for (var c = _raylib.NextTypedCharacter(); c != 0; c = _raylib.NextTypedCharacter())
            _typed.Add(c);
    }

    public void Poll(InputState state)
    {
        _held.Advance();
        state.MousePosition = YFlip.Point(_raylib.MousePosition, _raylib.ScreenHeight);
        state.ScrollDelta = _wheel;
        _wheel = default;
        var buttons = 0;
        for (var i = 0; i < s_buttons.Length; i++)
        {
            if (_held.IsHeld(i))
                buttons |= 1 << i;
        }
        state.MouseButtons = buttons;
        for (var k = 0; k < KeyMap.Pairs.Count; k++)
            state.SetKey(KeyMap.Pairs[k].Key, _held.IsHeld(s_buttons.Length + k));
        foreach (var c in _typed)
            state.AddTypedCharacter(c);
        _typed.Clear();
    }
}
