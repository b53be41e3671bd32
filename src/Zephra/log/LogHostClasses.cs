using ZephraEngine;

[assembly: LuaHostClass(typeof(Q4LogWrapper))]
