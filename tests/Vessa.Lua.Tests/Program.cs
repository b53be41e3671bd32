using Vessa.Lua.Tests.Support;

namespace Vessa.Lua.Tests;

/// <summary>The assembly's entry point, used only when a test runs a chunk in a child process.</summary>
public static class Program
{
    public static int Main(string[] args) => args is [ChunkChild.Verb, var chunk] ? ChunkChild.RunHere(chunk) : 0;
}
