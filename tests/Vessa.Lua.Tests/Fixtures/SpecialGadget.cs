namespace Vessa.Lua.Tests.Fixtures;

/// <summary>A subclass that scripts reach without registering it: inherited members come along.</summary>
public sealed class SpecialGadget : Gadget
{
    public SpecialGadget() : base("special")
    {
    }

    public string Extra() => "extra";
}
