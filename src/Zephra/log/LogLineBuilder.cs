using System.Text;

namespace ZephraEngine;

/// <summary>
/// One log line being built: the header, then the values, one space between each two values. A value that
/// would take the line past <see cref="Capacity"/> characters is left out, and so are the ones after it.
/// </summary>
internal sealed class LogLineBuilder
{
    public const int Capacity = 2048;

    private readonly StringBuilder _text;

    // Values are formatted here first, so that one that doesn't fit leaves the line untouched.
    private readonly char[] _scratch = new char[Capacity];

    private int _values;

    public LogLineBuilder(StringBuilder text) => _text = text;

    public LogLineBuilder()
        : this(new StringBuilder(Capacity, Capacity))
    {
    }

    /// <summary>Empties the line and starts it with the header's parts.</summary>
    public void Begin(DateTime time, int frame, string prefix, string label)
    {
        _text.Clear();
        _text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{time:yyyy-MM-dd HH:mm:ss.fff} {frame} {prefix} {label} - ");
        _values = 0;
        ValuesStart = _text.Length;
    }

    /// <summary>Where the values begin, after the header.</summary>
    public int ValuesStart { get; private set; }

    /// <summary>Appends a value, after a space unless it is the first; false, with the line as it was, when it doesn't fit.</summary>
    public bool Add<T>(T value)
    {
        var mark = _text.Length;
        if (_values > 0)
        {
            if (mark >= Capacity)
                return false;
            _text.Append(' ');
        }
        if (!AppendValue(value))
        {
            _text.Length = mark;
            return false;
        }
        _values++;
        return true;
    }

    public override string ToString() => _text.ToString();

    private bool AppendValue<T>(T value)
    {
        var room = Capacity - _text.Length;
        if (value is null)
            return AppendText("null", room);
        if (value is string text)
            return AppendText(text, room);
        if (value is ISpanFormattable)
        {
            // Numbers, dates and the like format straight into the scratch buffer: no string, no boxing.
            if (!((ISpanFormattable)value).TryFormat(_scratch.AsSpan(0, room), out var written, default, null))
                return false;
            _text.Append(_scratch, 0, written);
            return true;
        }
        return AppendText(value.ToString() ?? "", room);
    }

    private bool AppendText(string text, int room)
    {
        if (text.Length > room)
            return false;
        _text.Append(text);
        return true;
    }
}
