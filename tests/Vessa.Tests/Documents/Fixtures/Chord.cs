/*
 * Combinable flags with one bit each, so Root | Fifth is 5.
 */
namespace Vessa.Tests.Documents;

[Flags]
public enum Chord
{
    None = 0,
    Root = 1,
    Third = 2,
    Fifth = 4,
}
