-- Script-side logging through the host's log writer. Lines name their origin in brackets.
Log = Log or {}

local writer = Q4LogWrapper

local function join(...)
    local n = select("#", ...)
    if n == 1 then
        return tostring((...))
    end
    local parts = {}
    for i = 1, n do
        parts[i] = tostring((select(i, ...)))
    end
    return table.concat(parts, " ")
end

function Log.Info(...)
    writer.LogInfo(join(...))
end

function Log.Warning(...)
    writer.LogWarning(join(...))
end

function Log.Error(...)
    writer.LogError(join(...))
end

-- Calls fn(...) and logs an error with its traceback instead of passing it on: one faulty listener or
-- module must not stop the others. The origin is origin .. " " .. detail, put together only on a failure,
-- so that a guarded call each frame makes no garbage.
function Log.Guard(origin, detail, fn, ...)
    local ok, err = xpcall(fn, debug.traceback, ...)
    if not ok then
        writer.LogError("[" .. origin .. (detail and (" " .. tostring(detail)) or "") .. "] " .. tostring(err))
    end
    return ok, err
end

return Log
