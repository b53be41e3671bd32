-- Luacheck settings for the sample's scripts (the host's hot reload lints every saved script with them).
-- The scripts run on Lua 5.4.
std = "lua54"

-- Given by the host: its classes, under their namespaces, and the few without one.
read_globals = {
    "AVG",
    "AssetBundleManagement",
    "LuaComponent",
    "LuaComponents",
    "PangleAdMgr",
    "NetWorkManager",
    "OperationSim",
    "Q4LogWrapper",
    "SetTexture",
    "SetTextureForScrollRect",
    "SDKInterface",
    "SmartVerticalScrollRect",
    "System",
    "TDGAMgr",
    "TextBlocking",
    "VibrateManger",
    "Vessa",
    "ZephraEngine",
}

-- Made by the scripts and called or read by the host (the hot reload sets UIConfig).
globals = {
    "Config",
    "Event",
    "FixedUpdate",
    "LateUpdate",
    "Log",
    "LuaScene",
    "LoginNet",
    "LuaWindow",
    "MsgEvents",
    "NetWork",
    "SceneManager",
    "Sound",
    "StaffManager",
    "Trace",
    "UIConfig",
    "UIManager",
    "Update",
    "call_events",
    "delete_events",
}
