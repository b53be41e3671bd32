using ZephraEngine;

[assembly: LuaHostClass(typeof(GameSceneManager))]
[assembly: LuaHostClass(typeof(LuaScene))]
[assembly: LuaHostClass(typeof(GameSceneConfig))]
[assembly: LuaHostClass(typeof(GameSceneConfigPool))]
[assembly: LuaHostClass(typeof(GameScene))]
[assembly: LuaHostClass(typeof(LoginScene))]
[assembly: LuaHostClass(typeof(StoryScene))]
