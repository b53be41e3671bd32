using ZephraEngine;

// The boot controller, for the scripts' timer, change flag and update question.
[assembly: LuaHostClass(typeof(GameCore))]
