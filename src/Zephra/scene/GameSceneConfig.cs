namespace ZephraEngine;

/// <summary>One scene as the configuration table describes it.</summary>
public struct GameSceneConfig
{
    public int id;
    public int type;
    public string name;
    public string assetPath;
    public int loadSceneMode;
    public List<string> preloadAssetPaths;
    public List<string> loadAssetPaths;

    public GameSceneConfig(int id, string name, string assetPath)
    {
        this.id = id;
        type = 0;
        this.name = name;
        this.assetPath = assetPath;
        loadSceneMode = 0;
        preloadAssetPaths = [];
        loadAssetPaths = [];
    }

    /// <summary>The config of an unknown id: no name, no asset, empty lists.</summary>
    public static GameSceneConfig Empty => new(0, "", "");
}
