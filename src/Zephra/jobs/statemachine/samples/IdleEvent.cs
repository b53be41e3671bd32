/*
 * Its type name keys the way back from Attack, Move and Hit.
 */
namespace ZephraEngine.StateMachineSamples;

public sealed class IdleEvent : Event<IdleEvent>
{
}
