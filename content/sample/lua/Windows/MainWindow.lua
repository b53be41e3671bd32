-- The home window of the main scene: its title, the running version and the rewarded-video button.
local RewardButton = require("Services.RewardButton")

local MainWindow = {}

function MainWindow:OnCreated()
    self.controls.Text.Title.text = UIManager.GetMultilingualeStr(6)
    RewardButton.Bind(self)
end

function MainWindow:OnUpdate()
    RewardButton.Update(self)
end

function MainWindow:OnOpened()
    self.controls.Text.Info.text = (Config.version or "") .. " · " .. (Config.channel or "")
end

return MainWindow
