/*
 * Enum whose values double from Red to Blue, which Probe.Next relies on.
 */
namespace Vessa.Lua.Tests.Fixtures;

public enum Shade
{
    None = 0,
    Red = 1,
    Green = 2,
    Blue = 4,
}
