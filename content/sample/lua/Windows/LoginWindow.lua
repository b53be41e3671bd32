-- The login window: the game's title, the version and channel that Config.InitData received, and the
-- start button, which enters the main scene.
local LoginWindow = {}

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
end

function LoginWindow:OnStart()
    if SceneManager.IsLoading() then
        return
    end
    -- One press is enough: the button stays off until the window opens again.
    self.controls.Button.StartButton.interactable = false
    SceneManager.Enter("MainScene")
end

return LoginWindow
