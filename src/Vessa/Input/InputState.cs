using System.Numerics;

namespace Vessa;

/// <summary>What an input source reports for one frame. Reused between frames; sources overwrite it.</summary>
public sealed class InputState
{
    internal const int KeySlots = 512;
    private readonly bool[] _keys = new bool[KeySlots];
    private readonly System.Text.StringBuilder _typed = new();
    private string? _typedText;

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Held mouse buttons: bit 0 left, bit 1 right, bit 2 middle.</summary>
    public int MouseButtons { get; set; }

    /// <summary>The characters typed this frame, in order (control keys such as Enter and Backspace are keys, not characters).</summary>
    public string TypedText => _typedText ??= _typed.ToString();

    /// <summary>Adds one typed character, given as a Unicode code point; values that are no character are ignored.</summary>
    public void AddTypedCharacter(int codePoint)
    {
        if (codePoint < 0x20 || codePoint is 0x7F or > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF)
            return;
        _typed.Append(char.ConvertFromUtf32(codePoint));
        _typedText = null;
    }

    public void ClearTypedText()
    {
        _typed.Clear();
        _typedText = null;
    }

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
        other._typed.Clear().Append(_typed);
        other._typedText = _typedText;
    }

    public void Clear()
    {
        MousePosition = default;
        ScrollDelta = default;
        MouseButtons = 0;
        Array.Clear(_keys);
        ClearTypedText();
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
