namespace Vessa.Lua.Tests.Fixtures;

/// <summary>A class with a nested enum, reached as Fixtures.Panel.Fit.</summary>
public sealed class Panel
{
    public enum Fit
    {
        Width,
        Height,
    }

    public Fit Mode { get; set; } = Fit.Height;
}
