/*
 * Has no transitions, so an event that reaches it changes nothing.
 */
namespace ZephraEngine.StateMachineSamples;

public sealed class Dead : SampleLeafState<Dead>
{
}
