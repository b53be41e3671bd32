namespace ZephraEngine;

/// <summary>
/// The lines given at the prompt, newest last, walked with the up and down keys. Walking up from the line
/// being typed keeps it, so walking back down past the newest entry brings it back. A line equal to the
/// newest entry, or blank, is not stored again; the oldest entries go when it is full.
/// </summary>
public sealed class PromptHistory(int capacity = PromptHistory.DefaultCapacity)
{
    public const int DefaultCapacity = 100;

    private readonly List<string> _lines = [];
    private readonly int _capacity = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    // Index of the entry shown; _lines.Count while the line being typed is shown.
    private int _position;
    private string _draft = "";

    public IReadOnlyList<string> Lines => _lines;

    public void Add(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (!string.IsNullOrWhiteSpace(line) && (_lines.Count == 0 || _lines[^1] != line))
        {
            if (_lines.Count == _capacity)
                _lines.RemoveAt(0);
            _lines.Add(line);
        }
        _position = _lines.Count;
        _draft = "";
    }

    /// <summary>The entry before the one shown (the oldest stays); <paramref name="current"/> is what the line holds now.</summary>
    public string Up(string current)
    {
        if (_lines.Count == 0)
            return current;
        if (_position == _lines.Count)
            _draft = current;
        if (_position > 0)
            _position--;
        return _lines[_position];
    }

    /// <summary>The entry after the one shown, or the line that was being typed once past the newest.</summary>
    public string Down(string current)
    {
        if (_position >= _lines.Count)
            return current;
        _position++;
        return _position == _lines.Count ? _draft : _lines[_position];
    }
}
