using System.Numerics;

namespace Vessa;

/// <summary>Input a test sets by hand; each frame reads whatever is set when it begins.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputState _state = new();

    public Vector2 MousePosition
    {
        get => _state.MousePosition;
        set => _state.MousePosition = value;
    }

    public void MoveMouse(float x, float y) => _state.MousePosition = new Vector2(x, y);

    public void PressMouse(int button = 0) => _state.MouseButtons |= 1 << button;

    public void ReleaseMouse(int button = 0) => _state.MouseButtons &= ~(1 << button);

    public void PressKey(Key key) => _state.SetKey(key, true);

    public void ReleaseKey(Key key) => _state.SetKey(key, false);

    /// <summary>Wheel movement for the next frame only.</summary>
    public void Scroll(float x, float y) => _state.ScrollDelta = new Vector2(x, y);

    /// <summary>Characters typed before the next frame; they show in that frame only.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            // A lone surrogate goes in as itself and is dropped there, as a window drops what is no character.
            if (char.IsSurrogatePair(text, i))
                _state.AddTypedCharacter(char.ConvertToUtf32(text[i], text[++i]));
            else
                _state.AddTypedCharacter(text[i]);
        }
    }

    public void ReleaseAll() => _state.Clear();

    public void Poll(InputState state)
    {
        _state.CopyTo(state);
        _state.ScrollDelta = default;
        _state.ClearTypedText();
    }
}
