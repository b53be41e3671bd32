/*
 * Returns to Idle on IdleEvent; another HitEvent does not re-enter it.
 */
namespace ZephraEngine.StateMachineSamples;

public sealed class Hit : SampleLeafState<Hit>
{
    public Hit()
    {
        AddTransition<IdleEvent, Idle>();
    }
}
