using ZephraEngine;

// Window's nested enumerations (WindowMatchType, WindowBGMatchType) come with it.
[assembly: LuaHostClass(typeof(WindowManager))]
[assembly: LuaHostClass(typeof(Window))]
[assembly: LuaHostClass(typeof(LuaWindow))]
[assembly: LuaHostClass(typeof(UIPointerEvent))]
