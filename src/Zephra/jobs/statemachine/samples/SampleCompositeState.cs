using Vessa;

namespace ZephraEngine.StateMachineSamples;

/// <summary>A sample composite state that only reports its entry and exit.</summary>
public abstract class SampleCompositeState<TMostDerived, TInnerState> : State<TMostDerived, IStateOwner, TInnerState>
    where TMostDerived : SampleCompositeState<TMostDerived, TInnerState>
    where TInnerState : State, new()
{
    public override void Enter() => EngineConsole.Log(GetType().Name + " Enter");

    public override void Leave() => EngineConsole.Log(GetType().Name + " Leave");
}
