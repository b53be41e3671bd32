namespace Vessa.Lua.Benchmarks;

/// <summary>The host class the script calls.</summary>
public static class Calc
{
    public static int Add(int a, int b) => a + b;
}
