using System.Collections;

namespace Vessa.Lua.Tests.Fixtures;

/// <summary>Lets a script hold a routine and step it by hand, as host code would.</summary>
public static class Stepper
{
    public static IEnumerator Keep(IEnumerator routine) => routine;

    public static bool Step(IEnumerator routine) => routine.MoveNext();
}
