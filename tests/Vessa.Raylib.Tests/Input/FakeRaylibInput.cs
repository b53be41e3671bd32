using System.Numerics;
using Raylib_cs;

namespace Vessa.Raylib.Tests;

/// <summary>
/// Raylib's input as its event poll leaves it: events the test raises arrive at the next poll, which keeps only
/// the final held states, the wheel movement of that poll and the queue of keys pressed during it.
/// </summary>
public sealed class FakeRaylibInput : IRaylibInput
{
    private readonly List<Action> _arriving = [];
    private readonly HashSet<MouseButton> _buttons = [];
    private readonly HashSet<KeyboardKey> _keys = [];
    private readonly Queue<KeyboardKey> _pressed = new();
    private readonly Queue<int> _typed = new();
    private Vector2 _wheelArriving;

    public int Polls { get; private set; }

    public Vector2 MousePosition { get; set; }

    public int ScreenHeight { get; set; } = 960;

    public Vector2 WheelMove { get; private set; }

    public void Press(MouseButton b) => _arriving.Add(() => _buttons.Add(b));

    public void Release(MouseButton b) => _arriving.Add(() => _buttons.Remove(b));

    public void Press(KeyboardKey k) => _arriving.Add(() =>
    {
        _keys.Add(k);
        _pressed.Enqueue(k);
    });

    public void Release(KeyboardKey k) => _arriving.Add(() => _keys.Remove(k));

    public void Type(string text) => _arriving.Add(() =>
    {
        foreach (var rune in text.EnumerateRunes())
            _typed.Enqueue(rune.Value);
    });

    public void Scroll(float x, float y) => _wheelArriving += new Vector2(x, y);

    public void PollEvents()
    {
        Polls++;
        _pressed.Clear();
        _typed.Clear();
        foreach (var e in _arriving)
            e();
        _arriving.Clear();
        WheelMove = _wheelArriving;
        _wheelArriving = default;
    }

    public bool IsMouseButtonDown(MouseButton button) => _buttons.Contains(button);

    public bool IsKeyDown(KeyboardKey key) => _keys.Contains(key);

    public KeyboardKey NextPressedKey() => _pressed.TryDequeue(out var k) ? k : KeyboardKey.Null;

    public int NextTypedCharacter() => _typed.TryDequeue(out var c) ? c : 0;
}
