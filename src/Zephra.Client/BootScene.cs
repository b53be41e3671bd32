using System.Numerics;
using AssetBundleManagement;
using Vessa;
using Vessa.UI;
using ZephraEngine;

namespace Zephra.Client;

/// <summary>
/// The game's first scene: a camera, the UI root with its layer root "UIRoot/UILayers", an event system, the
/// advertising and analytics managers and the boot controller, which takes the client through the update
/// screen to the login scene.
/// </summary>
internal static class BootScene
{
    public static readonly Vector2 ReferenceResolution = new(540f, 960f);

    /// <summary>Whether the package data folder holds a packed game (its catalogue).</summary>
    public static bool PackageHasGame(string packageFolder) =>
        File.Exists(Path.Combine(packageFolder, AssetSystem.RuntimeFolderName, AssetCatalog.FileName));

    /// <summary>Builds the scene; a <paramref name="frameRate"/> (from the command line) wins over the boot controller's own.</summary>
    public static Scene Build(int? frameRate = null)
    {
        // The root initialises the asset manager, which then starts the script environment.
        ZephraEngine.Zephra.Initializer = new AssetsEngineInitializer();
        LuaManager.StartWithAssetsManager();
        // The program ships only this scene; every other comes from the package's bundles (build index -1).
        SceneManager.SetBuildScenes(["BootScene"]);

        return SceneManager.LoadScene("BootScene", LoadSceneMode.Single, _ =>
        {
            var camera = new SceneObject("Main Camera").AddComponent<Camera>();
            camera.backgroundColor = Color.Black;
            camera.SceneObject.Tag = "MainCamera";

            var uiRoot = new SceneObject("UIRoot", typeof(RectTransform));
            uiRoot.Layer = Layers.NameToLayer("UI");
            uiRoot.AddComponent<Canvas>();
            var scaler = uiRoot.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = ReferenceResolution;
            uiRoot.AddComponent<GraphicRaycaster>();
            EngineObject.DontDestroyOnLoad(uiRoot);

            var layers = new SceneObject("UILayers", typeof(RectTransform));
            layers.Layer = uiRoot.Layer;
            layers.Transform.SetParent(uiRoot.Transform, worldPositionStays: false);
            var rect = layers.RectTransform!;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;

            var events = new SceneObject("EventSystem");
            events.AddComponent<EventSystem>();
            EngineObject.DontDestroyOnLoad(events);

            // Its fields are set before it wakes up, as a scene's are.
            SceneObject boot;
            using (Engine.SuspendCreation())
            {
                boot = new SceneObject("GameCore");
                var core = boot.AddComponent<GameCore>();
                if (frameRate is { } rate)
                    core.frameRate = rate;
            }
            Engine.AwakenTree(boot);

            // Advertising and analytics listen from the first frame, before any script can call on them.
            PangleAdMgr.Get();
            TDGAMgr.Get();
        });
    }
}
