using System.Collections;

namespace ZephraEngine;

/// <summary>A scene built from its config, with steps of its own; offered to the scripts (the scene manager works with <see cref="LuaScene"/>).</summary>
public abstract class GameScene
{
    protected GameSceneConfig config;

    protected GameScene(GameSceneConfig config) => this.config = config;

    public GameSceneConfig Config => config;

    public int Type => config.type;

    public virtual IEnumerator OnLoad()
    {
        yield break;
    }

    public virtual IEnumerator OnEnter()
    {
        yield break;
    }

    public virtual void OnLeave()
    {
    }
}
