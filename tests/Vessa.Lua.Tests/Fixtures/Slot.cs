namespace Vessa.Lua.Tests.Fixtures;

/// <summary>Holds a callback a script sets; the test then calls it from the host.</summary>
public sealed class Slot<TDelegate> where TDelegate : Delegate
{
    public TDelegate? Callback { get; set; }
}
