namespace Vessa.Raylib;

/// <summary>
/// The held state of buttons or keys as the engine's frames see it. Every change seen between two frames is
/// kept and handed out at most one per button and frame, so a press and a release that both came since the
/// last frame still give one frame with the button held and the next with it released.
/// </summary>
public sealed class HeldStateQueue
{
    // A button tapped faster than the frames come keeps at most this many changes waiting; the oldest press
    // and release pair gives way, so that the frames never fall far behind the hand.
    private const int MaxPendingPerSlot = 6;

    private readonly bool[] _held;
    private readonly int[] _pendingCount;
    private readonly bool[] _advanced;
    private readonly List<(int Slot, bool Held)> _pending = [];

    public HeldStateQueue(int slots)
    {
        _held = new bool[slots];
        _pendingCount = new int[slots];
        _advanced = new bool[slots];
    }

    /// <summary>Whether the button is held in the current frame.</summary>
    public bool IsHeld(int slot) => _held[slot];

    /// <summary>The state the frames come to once every waiting change is handed out.</summary>
    public bool Latest(int slot)
    {
        if (_pendingCount[slot] == 0)
            return _held[slot];
        for (var i = _pending.Count - 1; ; i--)
        {
            if (_pending[i].Slot == slot)
                return _pending[i].Held;
        }
    }

    /// <summary>The button was seen held or not.</summary>
    public void Observe(int slot, bool held)
    {
        if (held != Latest(slot))
            Add(slot, held);
    }

    /// <summary>
    /// The button was pressed <paramref name="presses"/> times since it was last seen, and is held now or not:
    /// each press follows a release, so a held button pressed again was released first.
    /// </summary>
    public void Observe(int slot, int presses, bool held)
    {
        for (var i = 0; i < presses; i++)
        {
            if (Latest(slot))
                Add(slot, false);
            Add(slot, true);
        }
        Observe(slot, held);
    }

    /// <summary>Starts a frame: each button takes its next waiting change, if it has one.</summary>
    public void Advance()
    {
        Array.Clear(_advanced);
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var (slot, held) = _pending[i];
            if (_advanced[slot])
            {
                _pending[kept++] = _pending[i];
                continue;
            }
            _advanced[slot] = true;
            _held[slot] = held;
            _pendingCount[slot]--;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    private void Add(int slot, bool held)
    {
        if (_pendingCount[slot] == MaxPendingPerSlot)
        {
            // Waiting changes of one button alternate, so dropping its two oldest keeps where it ends up.
            var dropped = 0;
            for (var i = 0; dropped < 2; )
            {
                if (_pending[i].Slot == slot)
                {
                    _pending.RemoveAt(i);
                    dropped++;
                }
                else
                {
                    i++;
                }
            }
            _pendingCount[slot] -= 2;
        }
        _pending.Add((slot, held));
        _pendingCount[slot]++;
    }
}
