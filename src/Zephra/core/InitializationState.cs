namespace ZephraEngine;

/// <summary>Progress of a one-time initialisation; 2 and 3 count as done.</summary>
public enum InitializationState
{
    Uninitialized = 0,
    Initializing = 1,
    SuccessToInitialize = 2,
    FailureToInitialize = 3,
}
