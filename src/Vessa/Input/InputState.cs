using System.Numerics;

namespace Vessa;

/// <summary>What an input source reports for one frame. Reused between frames; sources overwrite it.</summary>
public sealed class InputState
{
    internal const int KeySlots = 512;
    private readonly bool[] _keys = new bool[KeySlots];

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Held mouse buttons: bit 0 left, bit 1 right, bit 2 middle.</summary>
    public int MouseButtons { get; set; }

    public bool IsKeyHeld(Key key) => (uint)key < KeySlots && _keys[(int)key];

    public void SetKey(Key key, bool held)
    {
        if ((uint)key < KeySlots)
            _keys[(int)key] = held;
    }

    public void CopyTo(InputState other)
    {
        other.MousePosition = MousePosition;
        other.ScrollDelta = ScrollDelta;
        other.MouseButtons = MouseButtons;
        Array.Copy(_keys, other._keys, KeySlots);
    }

    public void Clear()
    {
        MousePosition = default;
        ScrollDelta = default;
        MouseButtons = 0;
        Array.Clear(_keys);
    }

    internal bool AnyKey()
    {
        foreach (var k in _keys)
        {
            if (k)
                return true;
        }
        return false;
    }
}
