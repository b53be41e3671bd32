/*
 * Its type name keys Alive's transition to Death, whichever inner state is active.
 */
namespace ZephraEngine.StateMachineSamples;

public sealed class DieEvent : Event<DieEvent>
{
}
