namespace ZephraEngine.StateMachineSamples;

/// <summary>Sample: a flat machine over the action states, Idle first.</summary>
public sealed class SampleFlatMachine : StateMachine<SampleFlatMachine, Idle>
{
}
