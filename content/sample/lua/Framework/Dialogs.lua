-- The dialog and the short notice for the scripts: UIManager.ShowDialog puts a message with one button
-- over everything ("DialogWindow"); UIManager.ShowNotice shows a line near the bottom for a moment
-- ("NoticeWindow"). Both windows read what to show from here when they open, so a call made while one
-- is still loading is not lost.
UIManager = UIManager or {}

local DIALOG = "DialogWindow"
local NOTICE = "NoticeWindow"

-- Seconds a notice stays.
UIManager.NOTICE_SECONDS = 2

local dialog = { shown = false, message = "", button = "", onPress = nil }
local notice = { text = "", untill = 0 }

function UIManager.DialogState()
    return dialog
end

function UIManager.NoticeState()
    return notice
end

-- A window already open reads its state again; otherwise it opens over everything.
local function showOrRefresh(name)
    local open = LuaWindow.Find(name)
    if open and open.isOpen then
        open:Refresh()
    else
        UIManager.OpenTopmost(name)
    end
end

-- Shows the dialog with message and one button labelled buttonText; onPress() when it is pressed. A
-- dialog already shown takes the new message and button.
function UIManager.ShowDialog(message, buttonText, onPress)
    dialog.shown = true
    dialog.message = message
    dialog.button = buttonText or UIManager.GetMultilingualeStr(15)
    dialog.onPress = onPress
    showOrRefresh(DIALOG)
end

function UIManager.IsDialogShown()
    return dialog.shown
end

function UIManager.CloseDialog()
    dialog.shown = false
    dialog.onPress = nil
    if UIManager.IsOpen(DIALOG) then
        UIManager.CloseWindow(DIALOG)
    end
end

function UIManager.ShowNotice(text)
    notice.text = text
    notice.untill = Vessa.Time.UnscaledTime + UIManager.NOTICE_SECONDS
    showOrRefresh(NOTICE)
end

return UIManager
