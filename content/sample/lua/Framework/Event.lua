-- The script event table behind "Event.Brocast": the host raises its events through it, and scripts
-- raise their own. Listener lists are replaced, not changed, when listeners come and go, so a broadcast
-- walks a list that can't change under it and allocates nothing.
Event = Event or {}

local Log = Log
local listeners = {}

function Event.AddListener(name, fn)
    assert(type(name) == "string" and type(fn) == "function", "Event.AddListener(name, function)")
    local old = listeners[name]
    local list = {}
    if old then
        for i = 1, #old do
            if old[i] == fn then
                return
            end
            list[i] = old[i]
        end
    end
    list[#list + 1] = fn
    listeners[name] = list
end

function Event.RemoveListener(name, fn)
    local old = listeners[name]
    if not old then
        return
    end
    local list = {}
    for i = 1, #old do
        if old[i] ~= fn then
            list[#list + 1] = old[i]
        end
    end
    listeners[name] = #list > 0 and list or nil
end

function Event.HasListener(name)
    return listeners[name] ~= nil
end

function Event.Brocast(name, ...)
    local list = listeners[name]
    if not list then
        return
    end
    for i = 1, #list do
        Log.Guard("Event.Brocast", name, list[i], ...)
    end
end

return Event
