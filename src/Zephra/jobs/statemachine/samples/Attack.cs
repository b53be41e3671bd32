/*
 * Lists only the way back to Idle; a HitEvent finds no transition here.
 */
namespace ZephraEngine.StateMachineSamples;

public sealed class Attack : SampleLeafState<Attack>
{
    public Attack()
    {
        AddTransition<IdleEvent, Idle>();
    }
}
