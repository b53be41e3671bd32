/*
 * Steps frames at 60 a second to follow a counted vibration down to its end, then an endless one
 * that runs until it is stopped.
 */
using Vessa.Tests.Support;

namespace ZephraEngine.Tests.Audio;

public sealed class VibrateMangerTests : EngineTest
{
    [Fact]
    public void A_counted_start_vibrates_for_its_cycles_and_a_stop_ends_an_endless_one_after_its_wait()
    {
        var vibrate = VibrateManger.Get();
        vibrate.StartVibrate(3, 0.5f);
        Host.Step(80);                    // 1.33 s: two cycles done
        Assert.True(vibrate.vibrating);
        Assert.Equal(1, vibrate.durationCount);
        Host.Step(20);
        Assert.False(vibrate.vibrating);
        Assert.Equal(0, vibrate.durationCount);

        vibrate.StartVibrate();           // until stopped
        Host.Step(300);
        Assert.True(vibrate.vibrating);
        // An endless start keeps counting down below zero, so a negative count marks it as running
        // and must not be taken for an end.
        Assert.True(vibrate.durationCount < -1);
        vibrate.StopVibrate();
        Host.Step(60);
        Assert.False(vibrate.vibrating);
    }
}
