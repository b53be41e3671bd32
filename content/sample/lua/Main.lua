-- The sample game's main script; the script host runs it once the asset system is up. It loads the
-- script framework, which defines every function the host calls, and the per-frame entry points.
require("Framework.Log")
require("Framework.Trace")
require("Framework.Event")
require("Framework.MsgEvents")
require("Framework.Config")
require("Framework.UIManager")
require("Framework.Dialogs")
require("Framework.Sound")
require("Framework.WindowRouter")
require("Framework.SceneRouter")
require("Framework.NetWork")
require("Framework.LoginNet")
require("Services.Ads")
require("Services.Analytics")

local UIManager = UIManager
local NetWork = NetWork
local LoginNet = LoginNet

function Update()
    UIManager.Update()
    NetWork.Update()
    LoginNet.Update()
end

function LateUpdate()
end

function FixedUpdate()
end
