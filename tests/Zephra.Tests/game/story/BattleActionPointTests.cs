/*
 * Checks that setting actionPoint on BattleActionPoint switches its three bar objects on or off,
 * and that odd values or absent bars do no harm to the stored number.
 */
using AVG;
using Vessa;
using Vessa.Tests.Support;

namespace ZephraEngine.Tests.Game.Story;

public sealed class BattleActionPointTests : EngineTest
{
    [Theory]
    [InlineData(0u, false, false, false)]
    [InlineData(1u, true, false, false)]
    [InlineData(2u, true, true, false)]
    [InlineData(3u, true, true, true)]
    public void The_bar_shows_as_many_segments_as_points(uint points, bool one, bool two, bool three)
    {
        var bar = new SceneObject("AP").AddComponent<BattleActionPoint>();
        bar.apBar1 = new SceneObject("1");
        bar.apBar2 = new SceneObject("2");
        bar.apBar3 = new SceneObject("3");
        // Starting from two points makes the cases work in both directions: 0 and 1 must switch
        // segments off, and 3 must switch one on.
        bar.actionPoint = 2;

        bar.actionPoint = points;

        Assert.Equal(points, bar.actionPoint);
        Assert.Equal([one, two, three], [bar.apBar1.ActiveSelf, bar.apBar2.ActiveSelf, bar.apBar3.ActiveSelf]);
    }

    [Fact]
    public void A_value_past_three_is_kept_without_changing_the_bar_and_missing_segments_are_skipped()
    {
        var bar = new SceneObject("AP").AddComponent<BattleActionPoint>();
        bar.apBar1 = new SceneObject("1");
        bar.actionPoint = 1;

        bar.actionPoint = 7;

        Assert.Equal(7u, bar.actionPoint);
        Assert.True(bar.apBar1.ActiveSelf);
        // The second and third bars are still null here, so this assignment must get past them and
        // still switch off the first.
        bar.actionPoint = 0;
        Assert.False(bar.apBar1.ActiveSelf);
    }
}
