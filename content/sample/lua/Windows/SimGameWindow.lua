-- The company window over the office: hire a staff member, send some to rest, make one speak, and go
-- back home. Its status line counts the staff by what they do; taps on seats report here too.
local Office = require("Sim.Office")

local SimGameWindow = {}

SimGameWindow.REST_COUNT = 3

local function showCounts(self)
    local counts = Office.Summary()
    self.controls.Text.Counts.text = string.format("员工 Staff %d · 走 %d · 工作 %d · 休息 %d",
        Office.Count(), counts.wander, counts.work, counts.rest + counts.to_rest)
end

function SimGameWindow:OnCreated()
    local buttons = self.controls.Button
    Sound.BindClicks(buttons)
    buttons.HireButton.onClick:AddListener(function()
        Office.Hire()
    end)
    buttons.RestButton.onClick:AddListener(function()
        Office.RestSome(SimGameWindow.REST_COUNT)
    end)
    buttons.SayButton.onClick:AddListener(function()
        Office.SaySomething()
    end)
    buttons.BackButton.onClick:AddListener(function()
        SceneManager.Enter("MainScene")
    end)
    self.onInfo = function(text)
        self.controls.Text.Info.text = text
    end
end

function SimGameWindow:OnOpened()
    self.controls.Text.Info.text = ""
    Event.AddListener(Office.EVENT_INFO, self.onInfo)
end

function SimGameWindow:OnClosed()
    Event.RemoveListener(Office.EVENT_INFO, self.onInfo)
end

function SimGameWindow:OnUpdate()
    Office.Update(Vessa.Time.DeltaTime)
    showCounts(self)
end

return SimGameWindow
