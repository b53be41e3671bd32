using Vessa;

namespace ZephraEngine;

// The scene component keeps its content name, lower case as the scenes write it.
#pragma warning disable CS8981
/// <summary>A plain scene component that keeps the screen awake from its creation.</summary>
public sealed class main : Behaviour
{
    protected override void OnCreate() => Application.ScreenNeverSleeps = true;
}
#pragma warning restore CS8981
