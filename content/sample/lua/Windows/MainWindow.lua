-- The home window of the main scene; for now its title and the running version.
local MainWindow = {}

function MainWindow:OnCreated()
    self.controls.Text.Title.text = UIManager.GetMultilingualeStr(6)
    self.controls.Button.PhoneButton.onClick:AddListener(function()
        UIManager.OpenWindow("PhoneWindow")
    end)
end

function MainWindow:OnOpened()
    self.controls.Text.Info.text = (Config.version or "") .. " · " .. (Config.channel or "")
end

return MainWindow
