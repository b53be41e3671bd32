/// <summary>The analytics SDK's profile of one game account.</summary>
public interface IAnalyticsProfile
{
    string ProfileId { get; }

    void SetName(string name);

    /// <summary>The account type, as the SDK codes it.</summary>
    void SetType(int type);

    void SetLevel(int level);

    void SetGender(AnalyticsGender gender);

    void SetAge(int age);

    void SetGameServer(string server);
}
