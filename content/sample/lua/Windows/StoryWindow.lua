-- The story window: each line hides its marked words ("#...#") behind ink blots, and every tap on
-- "Reveal" uncovers the next one; a tap after the last word of a line goes on to the next line. The
-- tutorial pointer slides to the button. Once the last line is read the floor appears, the pointer slides
-- down to it, and a swipe down cuts it open. The back button (the host's StoryWindow) leads home.
local StoryWindow = {}

StoryWindow.MARK = "#"
StoryWindow.LINES = {
    "旧电梯#嗡嗡#地升到#七楼#。",
    "The #old lift# hums up to floor #seven#.",
    "The note says: #swipe# the #floor#.",
}
StoryWindow.FLOOR_POINT = { 0, -330 } -- where the pointer shows the swipe, in the guide's space
StoryWindow.SLIDE = 120                -- pixels a second each half of the cut floor moves apart

local function marks(line)
    local _, count = string.gsub(line, StoryWindow.MARK, "")
    return count // 2
end

local function show(component, visible)
    component.SceneObject:SetActive(visible)
end

function StoryWindow:OnCreated()
    local buttons = self.controls.Button
    Sound.BindClicks(buttons)
    buttons.NextButton.onClick:AddListener(function()
        self:Reveal()
    end)
    local parts = self.controls.Transform
    self.pointer = parts.Guide.SceneObject:GetComponent(AVG.RookiePointTo)
    self.effect = parts.Swipe.SceneObject:GetComponent(AVG.UnlockFloorEffect)
    self.effect.CutCompleteCB = function()
        self:FloorOpen()
    end
    self.halves = { parts.FloorLeft, parts.FloorRight }
end

function StoryWindow:OnOpened()
    self:Start()
end

-- Tells the story from its first line.
function StoryWindow:Start()
    local parts = self.controls.Transform
    self.line = 1
    self.revealed = 0
    self.cutting = false
    self.armed = false
    for _, half in ipairs(self.halves) do
        half.AnchoredPosition = Vessa.Vector2(0, 0)
    end
    show(parts.Floor, false)
    show(parts.Done, false)
    show(parts.Guide, true)
    show(self.controls.Button.NextButton, true)
    self:Show()
end

function StoryWindow:Show()
    local line = StoryWindow.LINES[self.line]
    self.controls.TextBlocking.Line:Cover(line, self.revealed)
    local hidden = marks(line) - self.revealed
    self.controls.Text.Progress.text = self.line .. " / " .. #StoryWindow.LINES .. " · 隐藏 hidden " .. hidden
end

function StoryWindow:Reveal()
    local line = StoryWindow.LINES[self.line]
    if self.revealed < marks(line) then
        self.revealed = self.revealed + 1
    elseif self.line < #StoryWindow.LINES then
        self.line = self.line + 1
        self.revealed = 0
    end
    self:Show()
    if self.line == #StoryWindow.LINES and self.revealed == marks(StoryWindow.LINES[self.line]) then
        self:ShowFloor()
    end
end

function StoryWindow:ShowFloor()
    show(self.controls.Button.NextButton, false)
    show(self.controls.Transform.Floor, true)
    local point = StoryWindow.FLOOR_POINT
    self.pointer:SetDesPos(Vessa.Vector3(point[1], point[2], 0))
end

-- The two halves part while the cut plays, until the effect hides the floor.
function StoryWindow:OnUpdate()
    if not self.controls.Transform.Floor.SceneObject.ActiveSelf then
        return
    end
    if self.effect.canCut then
        self.armed = true
    elseif self.armed then
        self.cutting = true
    end
    if self.cutting then
        local step = StoryWindow.SLIDE * Vessa.Time.DeltaTime
        for i, half in ipairs(self.halves) do
            local at = half.AnchoredPosition
            local direction = i == 1 and -1 or 1
            half.AnchoredPosition = Vessa.Vector2(at.X + direction * step, at.Y)
        end
    end
end

function StoryWindow:FloorOpen()
    self.cutting = false
    show(self.controls.Transform.Guide, false)
    show(self.controls.Transform.Done, true)
end

return StoryWindow
