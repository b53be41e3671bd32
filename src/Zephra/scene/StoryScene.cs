using System.Collections;

namespace ZephraEngine;

/// <summary>A story chapter's scene; its steps take a frame each.</summary>
public sealed class StoryScene(GameSceneConfig config) : GameScene(config)
{
    public override IEnumerator OnLoad()
    {
        yield return null;
    }

    public override IEnumerator OnEnter()
    {
        yield return null;
    }
}
