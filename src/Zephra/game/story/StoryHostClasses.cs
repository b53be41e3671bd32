using AVG;
using ZephraEngine;

// The home and story screens and the widgets their scripts drive.
[assembly: LuaHostClass(typeof(HomeWindow))]
[assembly: LuaHostClass(typeof(StoryWindow))]
[assembly: LuaHostClass(typeof(MainWindow))]
[assembly: LuaHostClass(typeof(Window3D))]
[assembly: LuaHostClass(typeof(LoadingWindow))]
[assembly: LuaHostClass(typeof(CardPropertyWindow))]
[assembly: LuaHostClass(typeof(UpdateWindow))]
[assembly: LuaHostClass(typeof(UnlockFloorEffect))]
[assembly: LuaHostClass(typeof(RookiePointTo))]
[assembly: LuaHostClass(typeof(SelfRotateScript))]
[assembly: LuaHostClass(typeof(RoleManager))]
[assembly: LuaHostClass(typeof(ItemView))]
