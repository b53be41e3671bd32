/*
 * Adds no transition, so the machine stays here until terminated.
 */
namespace ZephraEngine.StateMachineSamples;

public sealed class Death : SampleCompositeState<Death, Dead>
{
}
