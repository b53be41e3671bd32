-- The home window of the main scene: its title, the running version, a welcome voice line, the
-- settings button and the drive button into the driving mini-game.
local MainWindow = {}

function MainWindow:OnCreated()
    self.controls.Text.Title.text = UIManager.GetMultilingualeStr(6)
    Sound.BindClicks(self.controls.Button)
    self.controls.Button.SettingsButton.onClick:AddListener(function()
        UIManager.OpenWindow("SettingsWindow")
    end)
    self.controls.Button.DriveButton.onClick:AddListener(function()
        SceneManager.Enter("CarScene")
    end)
end

function MainWindow:OnOpened()
    self.controls.Text.Info.text = (Config.version or "") .. " · " .. (Config.channel or "")
    Sound.Voice(Sound.VOICE_WELCOME)
end

return MainWindow
