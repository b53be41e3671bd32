-- A short notice (UIManager.ShowNotice): its text for a moment, then the window closes itself.
local NoticeWindow = {}

function NoticeWindow:OnOpened()
    self:Refresh()
end

function NoticeWindow:Refresh()
    self.controls.Text.Message.text = UIManager.NoticeState().text
end

function NoticeWindow.OnUpdate()
    if Vessa.Time.UnscaledTime >= UIManager.NoticeState().untill then
        UIManager.CloseWindow("NoticeWindow")
    end
end

return NoticeWindow
