-- The login window: the game's title, the version and channel that Config.InitData received, and the
-- start button, which logs in to the game server and enters the main scene on the reply. Without a game
-- server a dialog says so and the button works again.
local LoginWindow = {}

-- The name the sample logs in with.
LoginWindow.PLAYER_NAME = "Ann"

function LoginWindow:OnCreated()
    local texts = self.controls.Text
    texts.Title.text = UIManager.GetMultilingualeStr(1)
    texts.StartLabel.text = UIManager.GetMultilingualeStr(2)
    self.controls.Button.StartButton.onClick:AddListener(function()
        self:OnStart()
    end)
    Sound.BindClicks(self.controls.Button)
end

function LoginWindow:OnOpened()
    local texts = self.controls.Text
    texts.Version.text = UIManager.GetMultilingualeStr(3) .. " " .. (Config.version or "")
    texts.Channel.text = UIManager.GetMultilingualeStr(4) .. " " .. (Config.channel or "")
    self.controls.Button.StartButton.interactable = true
    self.starting = false
end

function LoginWindow:OnStart()
    if SceneManager.IsLoading() or self.starting then
        return
    end
    -- One press is enough: the button stays off until the login fails or the window opens again.
    local button = self.controls.Button.StartButton
    button.interactable = false
    self.starting = true
    LoginNet.Login(LoginWindow.PLAYER_NAME, function()
        SceneManager.Enter("MainScene")
    end, function(message)
        UIManager.ShowDialog(message, UIManager.GetMultilingualeStr(15), function()
            UIManager.CloseDialog()
            self.starting = false
            button.interactable = true
        end)
    end)
end

return LoginWindow
