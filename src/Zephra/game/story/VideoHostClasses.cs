using AVG;
using Vessa.Video;
using ZephraEngine;

[assembly: LuaHostClass(typeof(PlatformVideoPlayer))]
[assembly: LuaHostClass(typeof(VideoPlayer))]
[assembly: LuaHostClass(typeof(VideoSource))]
