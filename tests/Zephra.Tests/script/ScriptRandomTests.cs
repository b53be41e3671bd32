/*
 * Checks that math.random in a script environment repeats for an equal engine seed and differs for
 * another.
 */
using Vessa;
using ZephraEngine.BrimFramework;

namespace ZephraEngine.Tests.Script;

public sealed class ScriptRandomTests
{
    private static double[] Draws(int seed)
    {
        // The seed is set before the environment is created, so that each run of draws begins from
        // it.
        EngineRandom.Seed = seed;
        var env = new BrimEnvWrap();
        try
        {
            return env.DoString("return math.random(), math.random(), math.random(1, 1000000)")!.Select(Convert.ToDouble).ToArray();
        }
        finally
        {
            env.Dispose();
        }
    }

    [Fact]
    public void The_scripts_random_numbers_follow_the_engine_seed()
    {
        Assert.Equal(Draws(7), Draws(7));
        Assert.NotEqual(Draws(7), Draws(8));
    }
}
