/*
 * Hub of the action states: Attack, Move and Hit are reached from here and return on IdleEvent.
 */
namespace ZephraEngine.StateMachineSamples;

public sealed class Idle : SampleLeafState<Idle>
{
    public Idle()
    {
        AddTransition<AttackEvent, Attack>();
        AddTransition<MoveEvent, Move>();
        AddTransition<HitEvent, Hit>();
    }
}
