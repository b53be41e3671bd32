namespace Vessa.Lua.Tests.Fixtures;

/// <summary>A value type: scripts get a copy, and methods on that copy change it in place.</summary>
public struct Counter
{
    public int Value;

    public Counter(int value)
    {
        Value = value;
    }

    public void Bump() => Value++;
}
