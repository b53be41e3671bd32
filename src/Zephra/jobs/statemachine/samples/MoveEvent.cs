/*
 * Its type name keys Idle's transition to Move.
 */
namespace ZephraEngine.StateMachineSamples;

public sealed class MoveEvent : Event<MoveEvent>
{
}
