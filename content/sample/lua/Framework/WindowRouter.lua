-- Routes the host's window callbacks ("LuaWindow.OnCreated", ...) to the window's own module,
-- "Windows.<window name>". Each window gets an instance table made from its module:
--   self.sceneObject the window's object
--   self.controls    kind -> control name -> component, from the window's LuaComponents
--                    (for example self.controls.Button.StartButton, self.controls.Text.Title)
-- A module may define OnCreated, OnOpened, OnClosed, OnDestroy, Init(data) and OnUpdate (each frame
-- while the window is open). A window without a module works as a plain window.
LuaWindow = LuaWindow or {}

local Log = Log
local instances = {} -- instance id of the window object -> instance table
local open = {}      -- open instances that have OnUpdate, in opening order

-- Kinds bound from LuaComponents, by the key the host gives each list.
local kinds = { "Image", "RawImage", "Text", "Button", "Slider", "ScrollView", "UIRectTransform", "Transform",
    "LuaComponents", "TextBlocking" }

local function bind(obj)
    local controls = {}
    for i = 1, #kinds do
        controls[kinds[i]] = {}
    end
    local components = obj:GetComponent(LuaComponents)
    if not components then
        return controls
    end
    for i = 1, #kinds do
        local kind = kinds[i]
        local list = components:GetLuaComponents(kind)
        if list then
            local byName = controls[kind]
            for j = 0, list.Count - 1 do
                local entry = list[j]
                byName[entry.m_name] = entry.m_component
            end
        end
    end
    return controls
end

local function moduleOf(name)
    local found, module = pcall(require, "Windows." .. name)
    if found then
        return module
    end
    -- A missing module is allowed; a module that fails to load is a fault.
    if not string.find(tostring(module), "module 'Windows." .. name .. "' not found", 1, true) then
        Log.Error("[LuaWindow] " .. name .. ": " .. tostring(module))
    end
    return nil
end

local origins = {}
for _, hook in ipairs({ "OnCreated", "OnOpened", "OnClosed", "OnDestroy", "Init", "OnUpdate" }) do
    origins[hook] = "LuaWindow." .. hook
end

local function call(self, hook, ...)
    local fn = self.module and self.module[hook]
    if fn then
        Log.Guard(origins[hook], self.name, fn, self, ...)
    end
end

local function instanceOf(obj)
    return instances[obj.InstanceId]
end

local function removeOpen(self)
    for i = #open, 1, -1 do
        if open[i] == self then
            table.remove(open, i)
        end
    end
end

function LuaWindow.OnCreated(obj)
    local name = obj.Name
    local module = moduleOf(name)
    local self = setmetatable({ name = name, sceneObject = obj, module = module, controls = bind(obj) },
        { __index = module })
    instances[obj.InstanceId] = self
    call(self, "OnCreated")
end

function LuaWindow.OnOpened(obj)
    local self = instanceOf(obj)
    if not self then
        return
    end
    self.isOpen = true
    if self.module and self.module.OnUpdate then
        removeOpen(self)
        open[#open + 1] = self
    end
    call(self, "OnOpened")
end

function LuaWindow.OnClosed(obj)
    local self = instanceOf(obj)
    if not self then
        return
    end
    self.isOpen = false
    removeOpen(self)
    call(self, "OnClosed")
end

function LuaWindow.OnDestroy(obj)
    local self = instanceOf(obj)
    if not self then
        return
    end
    removeOpen(self)
    call(self, "OnDestroy")
    instances[obj.InstanceId] = nil
end

function LuaWindow.Init(obj, data)
    local self = instanceOf(obj)
    if self then
        call(self, "Init", data)
    end
end

-- The script instance of an open or hidden window, by its name; nil when it isn't loaded.
function LuaWindow.Find(name)
    for _, self in pairs(instances) do
        if self.name == name then
            return self
        end
    end
    return nil
end

function LuaWindow.UpdateOpen()
    for i = 1, #open do
        local self = open[i]
        if self then
            call(self, "OnUpdate")
        end
    end
end

return LuaWindow
