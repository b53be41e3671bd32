using ZephraEngine;

// The advertising and analytics managers, and the platform account's data, for the scripts.
[assembly: LuaHostClass(typeof(PangleAdMgr))]
[assembly: LuaHostClass(typeof(TDGAMgr))]
[assembly: LuaHostClass(typeof(SDKInterface))]
[assembly: LuaHostClass(typeof(SDKPlayerData))]
