-- The dialog: a message and one button, as UIManager.ShowDialog last asked (Framework/Dialogs.lua).
local DialogWindow = {}

function DialogWindow:OnCreated()
    self.controls.Button.Button.onClick:AddListener(DialogWindow.OnPress)
end

function DialogWindow:OnOpened()
    if not UIManager.IsDialogShown() then
        -- Closed again while it was loading.
        UIManager.CloseWindow("DialogWindow")
        return
    end
    self:Refresh()
end

function DialogWindow:Refresh()
    local state = UIManager.DialogState()
    self.controls.Text.Message.text = state.message
    self.controls.Text.ButtonLabel.text = state.button
end

function DialogWindow.OnPress()
    local onPress = UIManager.DialogState().onPress
    if onPress then
        onPress()
    else
        UIManager.CloseDialog()
    end
end

return DialogWindow
