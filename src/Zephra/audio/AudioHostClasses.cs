using Vessa;
using ZephraEngine;

[assembly: LuaHostClass(typeof(AudioManager))]
[assembly: LuaHostClass(typeof(AudioSoundSetting))]
[assembly: LuaHostClass(typeof(AudioSoundObjects))]
[assembly: LuaHostClass(typeof(FadaType))]
[assembly: LuaHostClass(typeof(SettingAudioBtnType))]
[assembly: LuaHostClass(typeof(VibrateManger))]
[assembly: LuaHostClass(typeof(AudioSource))]
