-- The login scene: the login film plays first (Windows/LoginFilmWindow.lua), then the login window shows
-- the game's title, the version and channel, and a start button.
local LoginScene = {
    sceneAsset = "Assets/ABRes/Scenes/LoginScene.vessa",
    windows = { "LoginFilmWindow" },
}

-- The end of the film opens the login window, so it isn't in the list above; it goes with the scene too.
function LoginScene.OnLeave()
    UIManager.CloseWindow("LoginWindow", true)
end

return LoginScene
