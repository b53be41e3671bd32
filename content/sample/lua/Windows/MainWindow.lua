-- The home window of the main scene: its title, the running version, a welcome voice line, the
-- settings button and the rewarded-video button.
local RewardButton = require("Services.RewardButton")

local MainWindow = {}

function MainWindow:OnCreated()
    self.controls.Text.Title.text = UIManager.GetMultilingualeStr(6)
    Sound.BindClicks(self.controls.Button)
    self.controls.Button.SettingsButton.onClick:AddListener(function()
        UIManager.OpenWindow("SettingsWindow")
    end)
    RewardButton.Bind(self)
    self.controls.Button.PhoneButton.onClick:AddListener(function()
        UIManager.OpenWindow("PhoneWindow")
    end)
end

function MainWindow:OnUpdate()
    RewardButton.Update(self)
end

function MainWindow:OnOpened()
    self.controls.Text.Info.text = (Config.version or "") .. " · " .. (Config.channel or "")
    Sound.Voice(Sound.VOICE_WELCOME)
end

return MainWindow
