/*
 * Lists only the way back, so an attack must pass through Idle first.
 */
namespace ZephraEngine.StateMachineSamples;

public sealed class Move : SampleLeafState<Move>
{
    public Move()
    {
        AddTransition<IdleEvent, Idle>();
    }
}
