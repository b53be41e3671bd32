/*
 * Carries no data; its type name keys Idle's transition to Attack.
 */
namespace ZephraEngine.StateMachineSamples;

public sealed class AttackEvent : Event<AttackEvent>
{
}
