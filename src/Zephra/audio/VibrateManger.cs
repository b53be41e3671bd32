using System.Collections;
using Vessa;

/// <summary>
/// Keeps a vibrating state for a number of timed cycles (−1: until stopped). No device vibrates; the state
/// is what the scripts read. A new start replaces the cycle that is running.
/// </summary>
public sealed class VibrateManger : MonoSingleton<VibrateManger>
{
    public bool vibrating;
    public int durationCount;

    private Routine? m_cycle;

    public void StartVibrate(int times = -1, float durationTimePerOne = 0.8f)
    {
        // Two cycles would each count the one count down, past zero, and never end.
        StopRoutine(m_cycle);
        durationCount = times;
        vibrating = true;
        m_cycle = StartRoutine(Cycles(durationTimePerOne));
    }

    public void StopVibrate() => vibrating = false;

    protected override void OnCreate() => OnAwake(true);

    private IEnumerator Cycles(float durationTimePerOne)
    {
        while (vibrating && durationCount != 0)
        {
            yield return new WaitSeconds(durationTimePerOne);
            if (!vibrating)
                yield break;
            durationCount--;
        }
        if (durationCount == 0)
            vibrating = false;
        m_cycle = null;
    }
}
