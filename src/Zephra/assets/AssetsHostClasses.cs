using AssetBundleManagement;
using AVG;
using ZephraEngine;

[assembly: LuaHostClass(typeof(AssetsManager))]
[assembly: LuaHostClass(typeof(PoolManager))]
[assembly: LuaHostClass(typeof(GameObjectPoolManager))]
[assembly: LuaHostClass(typeof(GameObjectPool))]
