-- The main scene, reached by the login window's start button.
local MainScene = {
    sceneAsset = "Assets/ABRes/Scenes/MainScene.vessa",
    windows = { "MainWindow" },
}

return MainScene
