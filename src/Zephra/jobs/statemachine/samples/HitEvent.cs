/*
 * Its type name keys Idle's transition to Hit.
 */
namespace ZephraEngine.StateMachineSamples;

public sealed class HitEvent : Event<HitEvent>
{
}
