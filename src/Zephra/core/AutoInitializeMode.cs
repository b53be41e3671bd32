namespace ZephraEngine;

/// <summary>When the engine root would initialise by itself; it is held only: initialisation waits for <see cref="Zephra.Initialize"/>.</summary>
public enum AutoInitializeMode
{
    ByProgrammer = 0,
    OnAwake = 1,
    OnStart = 2,
}
