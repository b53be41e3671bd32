-- The settings window: a slider and an on/off button for each of music, effects and voice. The audio
-- manager saves what is set, so it is there again on the next run.
local SettingsWindow = {}

local AudioManager = ZephraEngine.AudioManager

-- One row per channel: its control names and the manager's reads and writes.
local rows = {
    { name = "Music",
      volume = function() return AudioManager.MusicVolume end, setVolume = AudioManager.SetMusicVolume,
      on = function() return AudioManager.BGMSwitch end, setOn = AudioManager.SetMusicSwitch },
    { name = "Sound",
      volume = function() return AudioManager.SoundVolume end, setVolume = AudioManager.SetSoundVolume,
      on = function() return AudioManager.EffectSwitch end, setOn = AudioManager.SetSoundSwitch },
    { name = "Voice",
      volume = function() return AudioManager.VoiceVolume end, setVolume = AudioManager.SetVoiceVolume,
      on = function() return AudioManager.CVSwitch end, setOn = AudioManager.SetVoiceSwitch },
}

local function show(self, row)
    local texts = self.controls.Text
    texts[row.name .. "Value"].text = string.format("%d%%", math.floor(row.volume() * 100 + 0.5))
    texts[row.name .. "SwitchLabel"].text = row.on() and "开 on" or "关 off"
end

function SettingsWindow:OnCreated()
    local buttons = self.controls.Button
    Sound.BindClicks(buttons)
    for _, row in ipairs(rows) do
        self.controls.Slider[row.name .. "Slider"].onValueChanged:AddListener(function(value)
            row.setVolume(value)
            show(self, row)
        end)
        buttons[row.name .. "Switch"].onClick:AddListener(function()
            row.setOn(not row.on())
            show(self, row)
        end)
    end
    buttons.CloseButton.onClick:AddListener(function()
        UIManager.CloseWindow("SettingsWindow")
    end)
end

function SettingsWindow:OnOpened()
    for _, row in ipairs(rows) do
        self.controls.Slider[row.name .. "Slider"]:SetValueWithoutNotify(row.volume())
        show(self, row)
    end
end

return SettingsWindow
