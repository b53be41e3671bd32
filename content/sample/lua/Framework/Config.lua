-- What the host hands to the scripts at the end of the boot, and the answer to a version check.
Config = Config or {}

-- Answers of Config.CheckNeedUpdate, as the host numbers them.
Config.VersionType = { EqualOrLess = 0, UpdateFormAppStore = 1, UpdateOnLine = 2, ErrorLen = 3 }

-- Raised through Event when the settings arrive and when a version check answers.
Config.EVENT_INIT = "CONFIG_INIT"
Config.EVENT_VERSION_CHECKED = "CONFIG_VERSION_CHECKED"

local function trim(text)
    return (string.gsub(tostring(text or ""), "^%s*(.-)%s*$", "%1"))
end

function Config.InitData(closeRookieInstruction, platform, localArea, debug, gm, version, cardNo, channel)
    Trace.Add("Config.InitData", closeRookieInstruction, platform, localArea, debug, gm, version, cardNo, channel)
    Config.closeRookieInstruction = closeRookieInstruction == true
    Config.platform = platform
    Config.localArea = localArea == true
    Config.debug = debug == true
    Config.gm = gm == true
    -- The version comes from a file and may carry a line end.
    Config.version = trim(version)
    Config.cardNo = cardNo == true
    Config.channel = trim(channel)
    Config.ready = true
    Log.Info("[Config] version " .. Config.version .. ", channel " .. Config.channel
        .. ", platform " .. tostring(platform))
    Event.Brocast(Config.EVENT_INIT)
end

function Config.CheckNeedUpdate(result)
    Config.versionCheck = result
    Event.Brocast(Config.EVENT_VERSION_CHECKED, result)
end

-- Asks the host whether the content server holds a newer version; the answer comes to CheckNeedUpdate.
function Config.RequestVersionCheck()
    ZephraEngine.GameCore.Get():CheckNeedUpdate()
end

return Config
