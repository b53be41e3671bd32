/// <summary>The login data of a platform account.</summary>
public sealed class SDKPlayerData
{
    public string openId = "";
    public string sessionId = "";
    public string login_gs_key = "";
    public long playerId;
}
