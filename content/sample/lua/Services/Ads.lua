-- The rewarded video for the scripts, through the host's ad manager (PangleAdMgr) and its events. A video
-- is loaded ahead when the main scene is first entered; Ads.Watch() shows it (loading one first when none
-- is cached) and the reward arrives with "AD_MSG_REWARD_VERIFY". A load that never ends (the SDK reports
-- its errors only to the console) is given up after WAIT_SECONDS, so the next try loads afresh.
local Log = Log
local Event = Event

local Ads = {}

Ads.MSG_SHOW = "AD_MSG_REWARD_SHOW"
Ads.MSG_VERIFY = "AD_MSG_REWARD_VERIFY"
Ads.WAIT_SECONDS = 15

-- The ad manager's loading states.
local LOADING = 1
local CACHED = 2

local waitingSince = nil -- game time of the unanswered Watch, or nil
local showWhenCached = false -- Watch came during a load: show once it is cached
local failed = false
local rewards = { count = 0, total = 0, amount = 0, name = "" }
local preloaded = false

local function host(name, ...)
    ZephraEngine.LuaHelper.TriggerEventToHostCode(name, ...)
end

local function manager()
    return PangleAdMgr.Get()
end

local function now()
    return Vessa.Time.GameTime
end

-- Replaces the rewarded video's slot ids (the host starts with those of its settings).
function Ads.Init(iosSlot, androidSlot)
    host("OnAdInit", iosSlot, androidSlot)
end

function Ads.Preload()
    -- The nil stands for "no callback": the event takes one value.
    host("LoadExpressRewardAd", nil)
end

-- Asks for the video; false while an earlier ask is still waiting.
function Ads.Watch()
    if waitingSince then
        return false
    end
    failed = false
    waitingSince = now()
    if manager().LoadState == LOADING then
        -- Raising the show now would only say "load first": wait for the running load instead.
        showWhenCached = true
    else
        host("OnExpressRewarAd")
    end
    return true
end

function Ads.IsWaiting()
    return waitingSince ~= nil
end

-- Whether the last Watch was given up (until the next one).
function Ads.Failed()
    return failed
end

-- What the videos paid out so far: count of rewards, their total, and the last amount and name.
function Ads.Rewards()
    return rewards
end

-- Once a frame (the window with the video button calls it).
function Ads.Update()
    if not waitingSince then
        return
    end
    if showWhenCached and manager().LoadState == CACHED then
        showWhenCached = false
        host("OnExpressRewarAd")
        return
    end
    if now() - waitingSince > Ads.WAIT_SECONDS then
        Log.Error("[Ads] no video after " .. Ads.WAIT_SECONDS .. " s; the load is dropped")
        waitingSince = nil
        showWhenCached = false
        failed = true
        host("CleanExpressRewardAd")
    end
end

Event.AddListener(Ads.MSG_SHOW, function()
    waitingSince = nil
    showWhenCached = false
end)

Event.AddListener(Ads.MSG_VERIFY, function(verified, amount, name)
    if not verified then
        return
    end
    rewards.count = rewards.count + 1
    rewards.total = rewards.total + amount
    rewards.amount = amount
    rewards.name = name
    Log.Info("[Ads] reward " .. tostring(amount) .. " " .. tostring(name))
end)

Event.AddListener(SceneManager.EVENT_ENTERED, function(scene)
    if scene == "MainScene" and not preloaded then
        preloaded = true
        Ads.Preload()
    end
end)

return Ads
