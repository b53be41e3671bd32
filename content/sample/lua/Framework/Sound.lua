-- The game's sounds, through the host's audio manager. Paths are under the sound root
-- ("Assets/ABRes/Sound/", the sample's sound/ folder).
Sound = Sound or {}

Sound.MUSIC_HOME = "Music/home.wav"
Sound.CLICK = "Effect/click.wav"
Sound.VOICE_WELCOME = "Voice/welcome.wav"

local function audio()
    return ZephraEngine.AudioManager.Get()
end

function Sound.Music(path)
    audio():PlayBGM(path)
end

function Sound.Click()
    audio():PlayEffect(Sound.CLICK)
end

function Sound.Voice(path)
    audio():PlayCV(path)
end

-- Every button of a window's controls clicks when pressed (controls.Button: name -> button).
function Sound.BindClicks(buttons)
    for _, button in pairs(buttons) do
        button.onClick:AddListener(Sound.Click)
    end
end

return Sound
