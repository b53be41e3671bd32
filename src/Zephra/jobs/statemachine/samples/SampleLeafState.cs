using Vessa;

namespace ZephraEngine.StateMachineSamples;

/// <summary>A sample leaf state that only reports its entry and exit.</summary>
public abstract class SampleLeafState<TMostDerived> : State<TMostDerived, IStateOwner>
    where TMostDerived : SampleLeafState<TMostDerived>
{
    public override void Enter() => EngineConsole.Log(GetType().Name + " Enter");

    public override void Leave() => EngineConsole.Log(GetType().Name + " Leave");
}
