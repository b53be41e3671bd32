-- Scene changes for the scripts ("SceneManager") and the host's scene callbacks ("LuaScene.*"), routed
-- to the scene's own module, "Scenes.<scene name>". A scene module may hold:
--   sceneAsset   the key of its scene document; entered without one (as the boot enters the login
--                scene), the framework loads it itself before the scene counts as ready
--   windows      names of windows opened when the scene is entered and closed when it is left
--   OnLoad(self)   returns a list of asset keys to preload
--   OnInit(self)   return true to report ready later with SceneManager.Ready()
--   OnEnter(self), OnLeave(self)
-- The loading window "LoadingWindow" is shown while a change runs.
SceneManager = SceneManager or {}
LuaScene = LuaScene or {}

local Log = Log
local modules = {}      -- scene name -> module (false: the scene has none)
local SINGLE = 0        -- replace every loaded scene

SceneManager.LOADING_WINDOW = "LoadingWindow"
SceneManager.EVENT_ENTERED = "SCENE_ENTERED"

local function manager()
    return ZephraEngine.GameSceneManager.Get()
end

local function moduleOf(name)
    local module = modules[name]
    if module == nil then
        local found, loaded = pcall(require, "Scenes." .. name)
        if found and type(loaded) == "table" then
            module = loaded
        else
            if not found and not string.find(tostring(loaded), "module 'Scenes." .. name .. "' not found", 1, true) then
                Log.Error("[SceneManager] " .. name .. ": " .. tostring(loaded))
            end
            module = false
        end
        modules[name] = module
    end
    return module or nil
end

local function call(name, hook)
    local module = moduleOf(name)
    local fn = module and module[hook]
    if fn then
        local ok, result = Log.Guard("LuaScene." .. hook, name, fn, module)
        if ok then
            return result
        end
    end
    return nil
end

-- Enters a scene by name; its module's sceneAsset is the scene to load ("" for none).
function SceneManager.Enter(name, onEntered)
    local module = moduleOf(name)
    local path = module and module.sceneAsset or ""
    manager():Enter(name, path, SINGLE, nil, function(scene)
        if onEntered then
            Log.Guard("SceneManager.Enter", name, onEntered, scene)
        end
    end)
end

-- Reports the scene being entered as ready (for modules whose OnInit returned true).
function SceneManager.Ready()
    manager():LoadComplete()
end

function SceneManager.IsLoading()
    return manager().IsLoadingNow
end

-- The name of the scene most recently entered, or nil.
function SceneManager.CurrentName()
    return SceneManager.current
end

-- The same, by the name the host's hot reload uses to re-enter the current scene.
SceneManager.GetCurScene = SceneManager.CurrentName

local loadingWanted = false

function SceneManager.UILoading(show)
    Trace.Add("SceneManager.UILoading", show)
    loadingWanted = show == true
    if loadingWanted then
        UIManager.OpenTopmost(SceneManager.LOADING_WINDOW, function()
            -- A change can end before the window's first load does; then it goes again at once.
            if not loadingWanted then
                UIManager.CloseWindow(SceneManager.LOADING_WINDOW, false)
            end
        end)
    else
        UIManager.CloseWindow(SceneManager.LOADING_WINDOW, false)
    end
end

function LuaScene.OnLeave(name)
    Trace.Add("LuaScene.OnLeave", name)
    local module = moduleOf(name)
    call(name, "OnLeave")
    if module and module.windows then
        for _, window in ipairs(module.windows) do
            UIManager.CloseWindow(window, true)
        end
    end
end

function LuaScene.OnClear()
    Trace.Add("LuaScene.OnClear")
end

function LuaScene.OnLoad(name)
    Trace.Add("LuaScene.OnLoad", name)
    local preloads = call(name, "OnLoad")
    if type(preloads) == "table" then
        return preloads
    end
    return {}
end

-- The scene document that the host didn't load (entered with an empty key) is loaded here.
local function loadOwnScene(module, thenReady)
    local scene = ZephraEngine.GameSceneManager.Current
    if not module or not module.sceneAsset or module.sceneAsset == "" or (scene and scene.assetPath ~= "") then
        return false
    end
    AssetBundleManagement.AssetsManager.Get():LoadSceneAsync(module.sceneAsset, SINGLE, function(_, _, _)
        if thenReady then
            SceneManager.Ready()
        end
    end)
    return true
end

function LuaScene.OnInit(name)
    Trace.Add("LuaScene.OnInit", name)
    local module = moduleOf(name)
    local later = call(name, "OnInit") == true
    if loadOwnScene(module, not later) then
        return
    end
    if not later then
        SceneManager.Ready()
    end
end

function LuaScene.OnEnter(name)
    Trace.Add("LuaScene.OnEnter", name)
    SceneManager.current = name
    local module = moduleOf(name)
    if module and module.windows then
        for _, window in ipairs(module.windows) do
            UIManager.OpenWindow(window)
        end
    end
    call(name, "OnEnter")
    Event.Brocast(SceneManager.EVENT_ENTERED, name)
end

return SceneManager
