/*
 * Tests the swipe that cuts a floor cover open. The effect and its Animator sit on a child of the
 * floor, and frames of 0.1 seconds turn times into step counts. A swipe counts once the effect has
 * been shown for 2 seconds; it sets the Cut flag, and about 2 seconds later the callback runs and
 * the whole floor is hidden. Tests follow this through the flag, canCut, _completed and the
 * floor's active state.
 */
using System.Numerics;
using AVG;
using Vessa;
using Vessa.Tests.Support;
using Vessa.UI;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Game.Story;

public sealed class UnlockFloorEffectTests : EngineTest
{
    private readonly ConsoleCapture _console = new();
    private readonly SceneObject _floor;
    private readonly UnlockFloorEffect _effect;
    private readonly Animator _animator;
    private int _completed;

    public UnlockFloorEffectTests()
    {
        // The log settings are static, so they are reset before and after each test, and the
        // thread running the test is named as the main one.
        LogWrapper.Reset();
        LogWrapper.MainThreadID = Environment.CurrentManagedThreadId;
        Host.FrameSeconds = 0.1f;
        _floor = new SceneObject("Floor");
        var swipe = new SceneObject("Swipe");
        swipe.Transform.SetParent(_floor.Transform, false);
        _animator = swipe.AddComponent<Animator>();
        // One idle state is enough, since the tests only read the Cut flag and need no cutting
        // animation.
        _animator.controller = new AnimatorController(
            [new AnimatorState("Idle", new AnimationClip("Idle", [null]))],
            bools: new Dictionary<string, bool> { ["Cut"] = false });
        _effect = swipe.AddComponent<UnlockFloorEffect>();
        _effect.beginAni = _animator;
        _effect.CutCompleteCB = () => _completed++;
    }

    public override void Dispose()
    {
        _console.Dispose();
        LogWrapper.Reset();
        base.Dispose();
    }

    /// <summary>
    /// A distance of exactly 20 is too short, the direction does not matter, and a long swipe at
    /// 1.9 seconds comes too early.
    /// </summary>
    [Theory]
    [InlineData(2.1f, 20f, false)]
    [InlineData(2.1f, 20.5f, true)]
    [InlineData(2.1f, -150f, true)]
    [InlineData(1.9f, 300f, false)]
    public void A_swipe_cuts_only_past_20_pixels_and_after_2_seconds(float shownFor, float dy, bool cuts)
    {
        Host.Step((int)MathF.Round(shownFor / Host.FrameSeconds));

        Swipe(dy);

        Assert.Equal(cuts, _animator.GetBool("Cut"));
        // A successful cut uses up canCut, whereas a swipe that is too short leaves it set.
        Assert.Equal(shownFor >= 2f && !cuts, _effect.canCut);
        // The distance is logged whether or not the swipe cuts, without its sign and with a
        // decimal point: -150 ends the line as "150".
        var d = Math.Abs(dy).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(_console.Texts, t => t.Contains("[Error] - ", StringComparison.Ordinal) && t.EndsWith(" - " + d, StringComparison.Ordinal));
        // After 1.9 seconds nothing may have finished; two more frames make 2.1 and pass the
        // delay.
        Host.Step(19);
        Assert.Equal(0, _completed);
        Assert.True(_floor.ActiveSelf);
        Host.Step(2);
        Assert.Equal(cuts ? 1 : 0, _completed);
        Assert.Equal(!cuts, _floor.ActiveSelf);
    }

    [Fact]
    public void A_second_swipe_after_a_cut_does_nothing_and_showing_it_again_waits_2_seconds_anew()
    {
        Host.Step(21);
        Swipe(80f);
        Host.Step(5);
        // Half a second into the running cut. The later count of 1 shows that this swipe starts no
        // second one.
        Swipe(80f);
        Host.Step(30);
        Assert.Equal(1, _completed);
        Assert.False(_floor.ActiveSelf);

        // Cleared by hand so that the next check can tell whether the early swipe sets it again.
        _animator.SetBool("Cut", false);
        _floor.SetActive(true);
        Assert.False(_effect.canCut);
        // One second after showing the swipe is refused; 11 more frames make 2.1 seconds, so the
        // wait runs from the new activation.
        Host.Step(10);
        Swipe(80f);
        Assert.False(_animator.GetBool("Cut"));
        Host.Step(11);
        Assert.True(_effect.canCut);
        Swipe(80f);
        Host.Step(21);
        Assert.Equal(2, _completed);
    }

    private void Swipe(float dy)
    {
        // Only the begin and end positions are given. The 5 pixels sideways must not add to the
        // distance, which is expected to equal dy alone.
        _effect.OnBeginDrag(new PointerEventData { position = new Vector2(200f, 400f) });
        _effect.OnEndDrag(new PointerEventData { position = new Vector2(205f, 400f + dy) });
    }
}
