/// <summary>A profile of the analytics stand-in: each setter is a call of its own in the file, naming the profile.</summary>
public sealed class LocalAnalyticsProfile(LocalAnalyticsSdk sdk, string profileId) : IAnalyticsProfile
{
    /// <summary>
    /// Repeated in every line, since the calls of different profiles share one file.
    /// </summary>
    public string ProfileId { get; } = profileId;

    /// <summary>
    /// Write runs the lambda at once, inside the open "args" object, so a setter adds only its own
    /// fields: "Ann" on profile "7" gives {"profileId":"7","name":"Ann"}.
    /// </summary>
    public void SetName(string name) => sdk.Write("Profile.SetName", w =>
    {
        w.WriteString("profileId", ProfileId);
        w.WriteString("name", name);
    });

    public void SetType(int type) => sdk.Write("Profile.SetType", w =>
    {
        w.WriteString("profileId", ProfileId);
        w.WriteNumber("type", type);
    });

    public void SetLevel(int level) => sdk.Write("Profile.SetLevel", w =>
    {
        w.WriteString("profileId", ProfileId);
        w.WriteNumber("level", level);
    });

    public void SetGender(AnalyticsGender gender) => sdk.Write("Profile.SetGender", w =>
    {
        // Written as the enum member's name; a number without a member, which TDGAMgr's cast lets
        // through, is written as its digits.
        w.WriteString("profileId", ProfileId);
        w.WriteString("gender", gender.ToString());
    });

    public void SetAge(int age) => sdk.Write("Profile.SetAge", w =>
    {
        w.WriteString("profileId", ProfileId);
        w.WriteNumber("age", age);
    });

    public void SetGameServer(string server) => sdk.Write("Profile.SetGameServer", w =>
    {
        w.WriteString("profileId", ProfileId);
        w.WriteString("server", server);
    });
}
