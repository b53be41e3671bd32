using System.Globalization;

namespace ZephraEngine;

/// <summary>The one line being typed at the prompt, with its history: characters go on at the end, Backspace takes the last one off.</summary>
public sealed class PromptLine
{
    public const int MaxLength = 1000;

    public string Text { get; private set; } = "";

    public PromptHistory History { get; } = new();

    public void Type(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        if (typed.Length == 0)
            return;
        var room = MaxLength - Text.Length;
        Text += typed.Length <= room ? typed : typed[..CutPoint(typed, room)];
    }

    /// <summary>Removes the last character as a reader sees one (a surrogate pair or a letter with its accents goes whole).</summary>
    public void Backspace()
    {
        if (Text.Length == 0)
            return;
        var starts = StringInfo.ParseCombiningCharacters(Text);
        Text = Text[..starts[^1]];
    }

    /// <summary>Takes the line (into the history) and empties it.</summary>
    public string Submit()
    {
        var line = Text;
        History.Add(line);
        Text = "";
        return line;
    }

    public void Up() => Text = History.Up(Text);

    public void Down() => Text = History.Down(Text);

    // The longest start of text within room characters that doesn't split a surrogate pair.
    private static int CutPoint(string text, int room) =>
        room > 0 && char.IsHighSurrogate(text[room - 1]) ? room - 1 : Math.Max(0, room);
}
