-- The fixture's main script.
local Util = require("Common.Util")
print("main " .. Util.name)
