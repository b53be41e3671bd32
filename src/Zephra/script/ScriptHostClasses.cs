using ZephraEngine;

[assembly: LuaHostClass(typeof(LuaHelper))]
[assembly: LuaHostClass(typeof(LuaComponent))]
[assembly: LuaHostClass(typeof(LuaComponents))]
