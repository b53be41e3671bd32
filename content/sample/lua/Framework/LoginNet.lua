-- Logging in to the game server, and coming back after the connection is lost. The host calls
-- "LoginNet.NetBreak" once for each connection the server ended; a dialog then offers to reconnect, which
-- connects and logs in again with the same name.
LoginNet = LoginNet or {}

local Log = Log

-- Raised through Event with the player (id, name, level, gold) on every login reply.
LoginNet.EVENT_LOGGED_IN = "LOGIN_NET_LOGGED_IN"
-- Raised through Event with the text of every push notice from the server.
LoginNet.EVENT_PUSH = "LOGIN_NET_PUSH"

-- Seconds to wait for the login reply.
LoginNet.REPLY_SECONDS = 10

LoginNet.player = nil -- the last login reply
local pending = nil   -- { name, onReply, onFail, since } while a login waits for its reply

local function now()
    return Vessa.Time.UnscaledTime
end

-- The server's address as the dialogs show it.
local function where()
    local host, port = NetWork.Address()
    return host .. ":" .. tostring(port)
end

-- Connects and logs in as name. onReply(player) on the reply; onFail(message) when the server can't be
-- reached or doesn't answer in time.
function LoginNet.Login(name, onReply, onFail)
    if not NetWork.IsConnected() and not NetWork.Connect() then
        if onFail then
            onFail(UIManager.GetMultilingualeStr(10) .. "\n" .. where())
        end
        return false
    end
    pending = { name = name, onReply = onReply, onFail = onFail, since = now() }
    NetWork.Send(NetWork.Code.Login, name)
    return true
end

local function onLoginReply(fields)
    local player = {
        id = tonumber(fields[1]), name = fields[2], level = tonumber(fields[3]), gold = tonumber(fields[4]),
    }
    LoginNet.player = player
    Log.Info("[LoginNet] logged in as " .. tostring(player.name) .. " (" .. tostring(player.id) .. ")")
    local waiting = pending
    pending = nil
    Event.Brocast(LoginNet.EVENT_LOGGED_IN, player)
    if waiting and waiting.onReply then
        waiting.onReply(player)
    end
end

local function onError(fields)
    Log.Warning("[LoginNet] the server says: " .. tostring(fields[1]))
    local waiting = pending
    pending = nil
    if waiting and waiting.onFail then
        waiting.onFail(tostring(fields[1]))
    end
end

local function showReconnect(message)
    UIManager.ShowDialog(message, UIManager.GetMultilingualeStr(12), function()
        LoginNet.Reconnect()
    end)
end

-- Connects again and logs in with the last name; the dialog stays until the reply comes.
function LoginNet.Reconnect()
    local name = (LoginNet.player and LoginNet.player.name) or (pending and pending.name)
    if not name then
        return
    end
    LoginNet.Login(name, function()
        UIManager.CloseDialog()
    end, showReconnect)
end

-- The host's call: the server ended the connection.
function LoginNet.NetBreak()
    Log.Warning("[LoginNet] the connection to the game server was lost")
    local waiting = pending
    pending = nil
    if LoginNet.player then
        showReconnect(UIManager.GetMultilingualeStr(11))
    elseif waiting and waiting.onFail then
        -- Lost before the first login answered: the login window says so.
        waiting.onFail(UIManager.GetMultilingualeStr(11))
    end
end

-- Once a frame: a login whose reply doesn't come in time fails.
function LoginNet.Update()
    if pending and now() - pending.since > LoginNet.REPLY_SECONDS then
        local waiting = pending
        pending = nil
        NetWork.Close()
        if waiting.onFail then
            waiting.onFail(UIManager.GetMultilingualeStr(13) .. "\n" .. where())
        end
    end
end

NetWork.On(NetWork.Code.LoginReply, onLoginReply)
NetWork.On(NetWork.Code.Error, onError)
NetWork.On(NetWork.Code.Push, function(fields)
    Event.Brocast(LoginNet.EVENT_PUSH, fields[1])
end)

-- A send that can't go out gets a short notice.
Event.AddListener(NetWork.EVENT_SEND_FAILED, function()
    UIManager.ShowNotice(UIManager.GetMultilingualeStr(14))
end)

return LoginNet
