using ZephraEngine;

// The scripts' game-server connection with its HTTP helpers, and the network settings they connect with.
[assembly: LuaHostClass(typeof(NetWorkManager))]
[assembly: LuaHostClass(typeof(NetWorkManager.HttpTool))]
[assembly: LuaHostClass(typeof(NetSettings))]
