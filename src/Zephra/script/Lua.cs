namespace ZephraEngine.BrimFramework;

/// <summary>Makes script environments, with every host class open to scripts registered first.</summary>
public static class Lua
{
    public static LuaEnvWrap CreateEnv()
    {
        HostClasses.RegisterAll();
        return new BrimEnvWrap();
    }
}
