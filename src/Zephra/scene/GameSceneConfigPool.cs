namespace ZephraEngine;

/// <summary>The known scenes by id, for the scripts.</summary>
public static class GameSceneConfigPool
{
    public static readonly Dictionary<int, GameSceneConfig> sConfigs = new()
    {
        [1] = new GameSceneConfig(1, "MainScene", "Assets/UpgradableAssets/Scenes/MainScene.vessa"),
        [2] = new GameSceneConfig(2, "BattleScene", ""),
        [3] = new GameSceneConfig(3, "Openning", "Assets/ABRes/Story/chapter/chapter0/Openning.vessa"),
        [4] = new GameSceneConfig(4, "SimGameScene", "Assets/ABRes/Scenes/SimGameScene.vessa"),
    };

    /// <summary>The config of <paramref name="id"/>, or an all-empty one.</summary>
    public static GameSceneConfig Get(int id) => sConfigs.TryGetValue(id, out var cfg) ? cfg : GameSceneConfig.Empty;

    /// <summary>Whether <paramref name="id"/> is known; its config (else an all-empty one) in <paramref name="cfg"/>.</summary>
    public static bool Get(int id, out GameSceneConfig cfg)
    {
        if (sConfigs.TryGetValue(id, out cfg))
            return true;
        cfg = GameSceneConfig.Empty;
        return false;
    }
}
