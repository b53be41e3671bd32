namespace Vessa;

/// <summary>
/// The engine's uniform random source. Everything in a run that draws at random should draw here, so that
/// a run started from the same <see cref="Seed"/> (a recorded run being replayed) draws the same numbers.
/// Main thread only.
/// </summary>
public static class EngineRandom
{
    private static int s_seed = NewSeed();
    private static System.Random s_random = new(s_seed);

    /// <summary>The seed the sequence last started from; setting it starts the sequence again from that seed.</summary>
    public static int Seed
    {
        get => s_seed;
        set
        {
            s_seed = value;
            s_random = new System.Random(value);
        }
    }

    /// <summary>A draw in [0, 1].</summary>
    public static float Value => (float)s_random.NextDouble();

    /// <summary>A draw in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + Value * (max - min);

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : s_random.Next(min, maxExclusive);

    /// <summary>A seed for another generator (a script environment's), drawn from this sequence.</summary>
    public static long NextSeed() => s_random.NextInt64();

    /// <summary>Starts a new sequence from a fresh seed.</summary>
    internal static void Reset() => Seed = NewSeed();

    private static int NewSeed() => System.Random.Shared.Next();
}
