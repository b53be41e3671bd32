-- The home window of the main scene: its title, the player the game server logged in, a chat line sent
-- to the server with its echo and the server's push notices, the running version, a welcome voice line,
-- the settings, phone and rewarded-video buttons. "Drop" asks the dev game server to end the connection,
-- to try the reconnect dialog.
local RewardButton = require("Services.RewardButton")

local MainWindow = {}

local function showPlayer(self, player)
    local name = player and player.name or ""
    self.controls.Text.PlayerName.text = UIManager.GetMultilingualeStr(18) .. " " .. name
end

function MainWindow:OnCreated()
    local texts = self.controls.Text
    texts.Title.text = UIManager.GetMultilingualeStr(6)
    texts.ChatLabel.text = UIManager.GetMultilingualeStr(16)
    texts.DropLabel.text = UIManager.GetMultilingualeStr(17)
    local buttons = self.controls.Button
    Sound.BindClicks(buttons)
    buttons.SettingsButton.onClick:AddListener(function()
        UIManager.OpenWindow("SettingsWindow")
    end)
    buttons.ChatButton.onClick:AddListener(function()
        NetWork.Send(NetWork.Code.Chat, "你好 hello")
    end)
    buttons.DropButton.onClick:AddListener(function()
        NetWork.Send(NetWork.Code.Chat, "/drop")
    end)
    self.onLoggedIn = function(player)
        showPlayer(self, player)
    end
    self.onPush = function(text)
        self.controls.Text.Message.text = text
    end
    NetWork.On(NetWork.Code.ChatEcho, function(fields)
        self.controls.Text.Message.text = fields[1] .. ": " .. (fields[2] or "")
    end)
    buttons.PhoneButton.onClick:AddListener(function()
        UIManager.OpenWindow("PhoneWindow")
    end)
    buttons.DriveButton.onClick:AddListener(function()
        SceneManager.Enter("CarScene")
    end)
    buttons.CardsButton.onClick:AddListener(function()
        UIManager.OpenWindow("CardWindow")
    end)
    -- The story (Windows/StoryWindow.lua) takes the screen; its back button brings home back.
    buttons.StoryButton.onClick:AddListener(function()
        UIManager.OpenWindow("StoryWindow")
        UIManager.CloseWindow(self.name)
    end)
    buttons.CompanyButton.onClick:AddListener(function()
        SceneManager.Enter("SimGameScene")
    end)
    RewardButton.Bind(self)
end

function MainWindow:OnUpdate()
    RewardButton.Update(self)
end

function MainWindow:OnOpened()
    self.controls.Text.Info.text = (Config.version or "") .. " · " .. (Config.channel or "")
    showPlayer(self, LoginNet.player)
    Event.AddListener(LoginNet.EVENT_LOGGED_IN, self.onLoggedIn)
    Event.AddListener(LoginNet.EVENT_PUSH, self.onPush)
    Sound.Voice(Sound.VOICE_WELCOME)
end

function MainWindow:OnClosed()
    Event.RemoveListener(LoginNet.EVENT_LOGGED_IN, self.onLoggedIn)
    Event.RemoveListener(LoginNet.EVENT_PUSH, self.onPush)
end

return MainWindow
