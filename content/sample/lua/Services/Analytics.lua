-- Analytics reports of the sample through the host's analytics manager (TDGAMgr): the player's profile
-- and a "login" mission once the main scene is first reached, and each reward a video paid out.
local Event = Event

local Analytics = {}

-- The sample has no accounts of its own yet: every player reports as the guest account.
Analytics.ACCOUNT = "guest"
Analytics.SERVER = "local"
Analytics.LOGIN_MISSION = "login"
Analytics.VIDEO_MISSION = "watch_video"
Analytics.VIDEO_REASON = "rewarded_video"

local loggedIn = false

local function tdga()
    return TDGAMgr.Get()
end

function Analytics.Login(account)
    local manager = tdga()
    manager:SetProfile(account or Analytics.ACCOUNT)
    manager:SetProfileName("Guest")
    manager:SetLevel(1)
    manager:SetGameServer(Analytics.SERVER)
    manager:EventBegin(Analytics.LOGIN_MISSION)
    manager:EventCompleted(Analytics.LOGIN_MISSION)
end

function Analytics.Reward(amount, name)
    local manager = tdga()
    manager:OnReward(amount, Analytics.VIDEO_REASON .. ":" .. tostring(name))
    manager:EventCompleted(Analytics.VIDEO_MISSION)
end

Event.AddListener(SceneManager.EVENT_ENTERED, function(scene)
    if scene == "MainScene" and not loggedIn then
        loggedIn = true
        Analytics.Login()
    end
end)

Event.AddListener("AD_MSG_REWARD_VERIFY", function(verified, amount, name)
    if verified then
        Analytics.Reward(amount, name)
    end
end)

return Analytics
