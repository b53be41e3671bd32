-- The login scene: its window shows the game's title, the version and channel, and a start button.
local LoginScene = {
    sceneAsset = "Assets/ABRes/Scenes/LoginScene.vessa",
    windows = { "LoginWindow" },
}

return LoginScene
