namespace Vessa.Lua.Tests.Fixtures;

/// <summary>A behaviour scripts start routines on.</summary>
public sealed class RoutineHost : Behaviour
{
}
