-- The host's calls into the scripts, most recent last: a trail for content authors (and the tests) to see
-- what the host asked for and in which order. Keeps the last Trace.LIMIT entries.
Trace = Trace or {}
Trace.LIMIT = 200

local entries = {}

function Trace.Add(name, ...)
    local parts = { name }
    for i = 1, select("#", ...) do
        parts[#parts + 1] = tostring((select(i, ...)))
    end
    entries[#entries + 1] = table.concat(parts, " ")
    if #entries > Trace.LIMIT then
        table.remove(entries, 1)
    end
end

-- The entries as one text, a line each.
function Trace.Text()
    return table.concat(entries, "\n")
end

function Trace.Clear()
    entries = {}
end
