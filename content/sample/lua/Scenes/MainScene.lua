-- The main scene, reached by the login window's start button.
local MainScene = {
    sceneAsset = "Assets/ABRes/Scenes/MainScene.vessa",
    windows = { "MainWindow" },
}

function MainScene.OnEnter(_)
    Sound.Music(Sound.MUSIC_HOME)
end

return MainScene
