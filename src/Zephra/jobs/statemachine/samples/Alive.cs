namespace ZephraEngine.StateMachineSamples;

/// <summary>Alive holds the actor's action states; dying leaves whichever of them is active.</summary>
public sealed class Alive : SampleCompositeState<Alive, Idle>
{
    public Alive()
    {
        AddTransition<DieEvent, Death>();
    }
}
