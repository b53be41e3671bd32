-- Script listeners of message-code events. The host's event manager keeps one entry per listener function
-- name and hands each message once to "call_events"; this table fans it out to the listeners of that
-- name. "delete_events" tells which listeners the host dropped, as "NAME=func1,func2|NAME2=func3|".
MsgEvents = MsgEvents or {}

local Log = Log
local listeners = {} -- message name -> function name -> function

local function manager()
    return ZephraEngine.EventManager.Get()
end

-- Listens to message msgName with fn, known to the host as funcName; once: dropped after one delivery.
function MsgEvents.AddListener(msgName, funcName, fn, once)
    assert(type(fn) == "function", "MsgEvents.AddListener(msgName, funcName, function[, once])")
    local byName = listeners[msgName]
    if not byName then
        byName = {}
        listeners[msgName] = byName
    end
    byName[funcName] = fn
    if once then
        return manager():AddLuaListenerOnce(msgName, funcName)
    end
    return manager():AddLuaListener(msgName, funcName)
end

-- The host removes its entry and then reports it through "delete_events".
function MsgEvents.RemoveListener(msgName, funcName)
    return manager():RemoveLuaListener(msgName, funcName)
end

function MsgEvents.Has(msgName, funcName)
    local byName = listeners[msgName]
    return byName ~= nil and byName[funcName] ~= nil
end

function MsgEvents.Deliver(msgName, msg)
    local byName = listeners[msgName]
    if not byName then
        return
    end
    for funcName, fn in pairs(byName) do
        -- Every listener reads the message from its start.
        msg:Reset()
        Log.Guard("call_events", funcName, fn, msg)
    end
end

function MsgEvents.Forget(text)
    for entry in string.gmatch(text, "([^|]*)|") do
        local msgName, funcs = string.match(entry, "^(.-)=(.*)$")
        local byName = msgName and listeners[msgName]
        if byName then
            for funcName in string.gmatch(funcs, "[^,]+") do
                byName[funcName] = nil
            end
            if next(byName) == nil then
                listeners[msgName] = nil
            end
        end
    end
end

function call_events(msgName, msg)
    MsgEvents.Deliver(msgName, msg)
end

function delete_events(text)
    MsgEvents.Forget(text)
end

return MsgEvents
