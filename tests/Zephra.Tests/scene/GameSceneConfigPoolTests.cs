/*
 * Pins the fixed table of scene configs looked up by id, through both forms of Get: the one that
 * reports success and the one that returns only the config. A miss must still yield a usable
 * config, with empty texts and lists in place of nulls.
 */
namespace ZephraEngine.Tests.SceneFlow;

public sealed class GameSceneConfigPoolTests
{
    /// <summary>
    /// Scene 2 has an empty asset path, so a caller can't tell an unknown id by the path alone; the
    /// result of Get decides.
    /// </summary>
    public static TheoryData<int, string, string> Known => new()
    {
        { 1, "MainScene", "Assets/UpgradableAssets/Scenes/MainScene.vessa" },
        { 2, "BattleScene", "" },
        { 3, "Openning", "Assets/ABRes/Story/chapter/chapter0/Openning.vessa" },
        { 4, "SimGameScene", "Assets/ABRes/Scenes/SimGameScene.vessa" },
    };

    [Theory]
    [MemberData(nameof(Known))]
    public void The_four_known_scenes_are_found_by_id(int id, string name, string assetPath)
    {
        Assert.True(GameSceneConfigPool.Get(id, out var cfg));

        Assert.Equal((id, name, assetPath, 0, 0), (cfg.id, cfg.name, cfg.assetPath, cfg.type, cfg.loadSceneMode));
        Assert.Empty(cfg.preloadAssetPaths);
        Assert.Empty(cfg.loadAssetPaths);
        Assert.Equal(name, GameSceneConfigPool.Get(id).name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void An_unknown_id_gives_an_all_empty_config(int id)
    {
        Assert.False(GameSceneConfigPool.Get(id, out var cfg));

        // Both forms must give the same empty config, so callers may read its lists without a null
        // check.
        foreach (var empty in new[] { cfg, GameSceneConfigPool.Get(id) })
        {
            Assert.Equal((0, 0, "", "", 0), (empty.id, empty.type, empty.name, empty.assetPath, empty.loadSceneMode));
            Assert.Empty(empty.preloadAssetPaths);
            Assert.Empty(empty.loadAssetPaths);
        }
    }
}
