-- The loading window shown during a scene change: the change's progress on a bar and in percent.
local LoadingWindow = {}

function LoadingWindow:OnCreated()
    self.controls.Text.Label.text = UIManager.GetMultilingualeStr(5)
    self.shown = -1
end

function LoadingWindow:OnOpened()
    self.shown = -1
    self:OnUpdate()
end

function LoadingWindow:OnUpdate()
    local progress = ZephraEngine.GameSceneManager.Get().ProgressValue
    self.controls.Slider.Progress.value = progress
    local percent = math.floor(progress * 100)
    -- The text changes only when the number does.
    if percent ~= self.shown then
        self.shown = percent
        self.controls.Text.Percent.text = percent .. "%"
    end
end

return LoadingWindow
