using System.Numerics;

namespace Vessa;

/// <summary>One frame of a recorded run: the seconds it ran with and the whole of its input.</summary>
public sealed record RecordedFrame(float Seconds, Vector2 Pointer, int Buttons, IReadOnlyList<Key> Keys, string Text, Vector2 Scroll)
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>The frame as <paramref name="state"/> holds its input.</summary>
    public static RecordedFrame Of(float seconds, InputState state)
    {
        var keys = new List<Key>();
        foreach (var key in s_keys)
        {
            if (state.IsKeyHeld(key))
                keys.Add(key);
        }
        return new RecordedFrame(seconds, state.MousePosition, state.MouseButtons, keys, state.TypedText, state.ScrollDelta);
    }

    /// <summary>Puts this frame's input into <paramref name="state"/>, in place of what it held.</summary>
    public void ApplyTo(InputState state)
    {
        state.Clear();
        state.MousePosition = Pointer;
        state.MouseButtons = Buttons;
        foreach (var key in Keys)
            state.SetKey(key, true);
        foreach (var rune in Text.EnumerateRunes())
            state.AddTypedCharacter(rune.Value);
        state.ScrollDelta = Scroll;
    }

    public bool Equals(RecordedFrame? other) =>
        other is not null && Seconds.Equals(other.Seconds) && Pointer == other.Pointer && Buttons == other.Buttons
        && Keys.SequenceEqual(other.Keys) && Text == other.Text && Scroll == other.Scroll;

    public override int GetHashCode() => HashCode.Combine(Seconds, Pointer, Buttons, Keys.Count, Text, Scroll);
}
