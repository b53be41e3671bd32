namespace ZephraEngine.StateMachineSamples;

/// <summary>Sample: a nested machine, Alive (Idle, Attack, Move, Hit) until it dies, then Death (Dead).</summary>
public sealed class SampleActorMachine : GameStateMachine<SampleActorMachine, Alive>
{
    public SampleActorMachine(IStateMachineTimer? timer = null) : base(timer)
    {
    }
}
