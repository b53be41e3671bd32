using ZephraEngine;

// Web request jobs, for script and content code that fetches bundles and data.
[assembly: LuaHostClass(typeof(VessaWebRequestQueue))]
[assembly: LuaHostClass(typeof(VessaWebRequestJob))]
[assembly: LuaHostClass(typeof(RequestMode))]
