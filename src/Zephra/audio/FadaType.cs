namespace ZephraEngine;

/// <summary>How a play request brings its sound in.</summary>
public enum FadaType
{
    FadaIsEnter = 1,
    FadaIsExit = 2,
    FadaNone = 3,
}
