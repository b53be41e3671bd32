-- The home window's "watch a video" button and the line under it that tells how the video went and what
-- it paid out; a reward buzzes the phone (on the desktop the line shows the buzz while it lasts). Bind it
-- from the window's OnCreated and update it from its OnUpdate.
local Ads = require("Services.Ads")

local RewardButton = {}

RewardButton.LABEL = "看视频领奖励 Watch a video"
RewardButton.WAITING = "视频加载中… Loading the video"
RewardButton.FAILED = "视频暂时无法播放，请稍后再试 No video now, try later"
RewardButton.REWARD_FORMAT = "获得 %d %s，共 %d Reward %d, total %d"
RewardButton.BUZZ = " ≋"
RewardButton.BUZZ_TIMES = 3
RewardButton.BUZZ_SECONDS = 0.25

function RewardButton.Bind(window)
    local controls = window.controls
    controls.Text.VideoLabel.text = RewardButton.LABEL
    controls.Text.RewardText.text = ""
    window.rewardShown = Ads.Rewards().count
    controls.Button.VideoButton.onClick:AddListener(function()
        if Ads.Watch() then
            controls.Text.RewardText.text = RewardButton.WAITING
        end
    end)
end

function RewardButton.Update(window)
    Ads.Update()
    local text = window.controls.Text.RewardText
    local rewards = Ads.Rewards()
    local vibrate = VibrateManger.Get()
    if rewards.count ~= window.rewardShown then
        window.rewardShown = rewards.count
        window.rewardLine = string.format(RewardButton.REWARD_FORMAT, rewards.amount, rewards.name, rewards.total,
            rewards.amount, rewards.total)
        vibrate:StartVibrate(RewardButton.BUZZ_TIMES, RewardButton.BUZZ_SECONDS)
        window.buzzing = true
        text.text = window.rewardLine .. RewardButton.BUZZ
    elseif window.buzzing then
        if not vibrate.vibrating then
            window.buzzing = false
            text.text = window.rewardLine
        end
    elseif Ads.Failed() and text.text == RewardButton.WAITING then
        text.text = RewardButton.FAILED
    end
end

return RewardButton
