using ZephraEngine;

[assembly: LuaHostClass(typeof(EventManager))]
[assembly: LuaHostClass(typeof(EventListens))]
[assembly: LuaHostClass(typeof(Message))]
