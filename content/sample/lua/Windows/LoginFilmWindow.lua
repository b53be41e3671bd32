-- The login film: it plays once its window opens; when it is over, or can't play at all, the window
-- goes and the login window opens.
local LoginFilmWindow = {}

function LoginFilmWindow:OnOpened()
    local film = self.sceneObject:GetComponent(AVG.PlatformVideoPlayer)
    film.onPrepared = function()
        film:Play()
    end
    film.onFinished = function()
        UIManager.CloseWindow(self.name, true)
        UIManager.OpenWindow("LoginWindow")
    end
    film:Prepare()
end

return LoginFilmWindow
