using ZephraEngine;

// The scripts reach these widgets by their bare names.
[assembly: LuaHostClass(typeof(SetTexture), "SetTexture")]
[assembly: LuaHostClass(typeof(SetTextureForScrollRect), "SetTextureForScrollRect")]
[assembly: LuaHostClass(typeof(TextBlocking), "TextBlocking")]
[assembly: LuaHostClass(typeof(SmartScrollRect), "SmartVerticalScrollRect")]
