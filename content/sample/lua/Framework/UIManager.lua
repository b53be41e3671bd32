-- Texts by index for the host's text lookups, and window opening and closing for the scripts.
UIManager = UIManager or {}

local Log = Log

-- Texts by index. Content adds its own with UIManager.AddTexts.
local texts = {
    [1] = "Zephra",
    [2] = "开始游戏 Start",
    [3] = "版本 Version",
    [4] = "渠道 Channel",
    [5] = "加载中 Loading",
    [6] = "主界面 Home",
    [10] = "无法连接游戏服务器\nCan't reach the game server",
    [11] = "与服务器的连接已断开\nConnection lost",
    [12] = "重新连接 Reconnect",
    [13] = "服务器没有回应\nNo reply from the game server",
    [14] = "发送失败 Send failed",
    [15] = "确定 OK",
    [16] = "聊天 Chat",
    [17] = "断开 Drop",
    [18] = "玩家 Player",
}

function UIManager.AddTexts(more)
    for index, text in pairs(more) do
        texts[index] = text
    end
end

-- The host asks with an integer index; an unknown index gives an empty text.
function UIManager.GetMultilingualeStr(index)
    return texts[index] or ""
end

local function windows()
    return ZephraEngine.WindowManager.Get()
end

-- Opens a window by name; callback(window) once it is open.
function UIManager.OpenWindow(name, callback)
    windows():Open(name, function(window)
        if callback then
            Log.Guard("UIManager.OpenWindow", name, callback, window)
        end
    end)
end

function UIManager.CloseWindow(name, destroy)
    windows():Close(name, destroy == true)
end

function UIManager.IsOpen(name)
    return windows():IsOpen(name)
end

-- Opens a window above every other one, on the top layer.
function UIManager.OpenTopmost(name, callback)
    UIManager.OpenWindow(name, function(window)
        windows():SetTopmost(window)
        if callback then
            callback(window)
        end
    end)
end

-- Once a frame: the open windows' scripts that want it get OnUpdate.
function UIManager.Update()
    LuaWindow.UpdateOpen()
end

return UIManager
