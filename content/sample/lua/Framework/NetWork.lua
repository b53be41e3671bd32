-- The game-server connection for the scripts. The host frames each body with its length and hands every
-- received body to "NetWork.OnMessage" on the main thread. A body is one code byte and then UTF-8 text
-- whose fields are separated by tabs (the dev game server's protocol, tools/Zephra.DevServer/README.md).
NetWork = NetWork or {}

local Log = Log

NetWork.Code = {
    Login = 1, LoginReply = 2, Heartbeat = 3, HeartbeatReply = 4,
    Chat = 5, ChatEcho = 6, Push = 7, Error = 9,
}

-- Raised through Event when a send can't go out.
NetWork.EVENT_SEND_FAILED = "NET_SEND_FAILED"

-- Seconds between heartbeats while connected.
NetWork.HEARTBEAT_SECONDS = 5

local handlers = {} -- code -> function(fields)
local lastBeat = 0

local function manager()
    return NetWorkManager.Get()
end

local function split(text)
    local fields = {}
    for field in string.gmatch(text .. "\t", "([^\t]*)\t") do
        fields[#fields + 1] = field
    end
    return fields
end

-- The game server's address from the package's settings.
function NetWork.Address()
    return ZephraEngine.NetSettings.GameServerHost, ZephraEngine.NetSettings.GameServerPort
end

-- Connects to the game server; blocks for at most a few seconds. True once connected.
function NetWork.Connect()
    local host, port = NetWork.Address()
    local ok = manager():Connect(host, port)
    lastBeat = Vessa.Time.UnscaledTime
    return ok
end

function NetWork.IsConnected()
    return manager():IsConnected()
end

function NetWork.Close()
    manager():Close()
end

-- Listens to messages of one code; fn(fields) gets the text fields. One listener per code.
function NetWork.On(code, fn)
    handlers[code] = fn
end

-- Sends one message; false (and a notice through EVENT_SEND_FAILED) when there is no connection.
function NetWork.Send(code, ...)
    if not NetWork.IsConnected() then
        Event.Brocast(NetWork.EVENT_SEND_FAILED)
        return false
    end
    manager():Send(string.char(code) .. table.concat({ ... }, "\t"))
    return true
end

function NetWork.OnMessage(body, length)
    local code = string.byte(body, 1)
    local fn = handlers[code]
    if fn then
        Log.Guard("NetWork.OnMessage", code, fn, split(string.sub(body, 2, length)))
    else
        Log.Warning("[NetWork] no handler for message " .. tostring(code))
    end
end

-- Once a frame: a heartbeat every few seconds while connected.
function NetWork.Update()
    local now = Vessa.Time.UnscaledTime
    if now - lastBeat >= NetWork.HEARTBEAT_SECONDS and NetWork.IsConnected() then
        lastBeat = now
        NetWork.Send(NetWork.Code.Heartbeat)
    end
end

NetWork.On(NetWork.Code.HeartbeatReply, function()
end)

return NetWork
