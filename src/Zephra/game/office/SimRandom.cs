namespace OperationSim;

/// <summary>The office's source of chance: wandering, seats picked at random, start spots. Tests seed it.</summary>
public static class SimRandom
{
    public static Random Source { get; set; } = Random.Shared;

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A fraction in [0, 1].</summary>
    public static float Value() => (float)Source.NextDouble();
}
