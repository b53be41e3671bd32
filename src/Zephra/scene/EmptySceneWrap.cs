namespace ZephraEngine;

/// <summary>Marks the empty scene that stands between two scenes; does nothing of its own.</summary>
public sealed class EmptySceneWrap : MonoSingleton<EmptySceneWrap>
{
}
