/// <summary>A player's gender as the analytics SDK codes it.</summary>
public enum AnalyticsGender
{
    Unknown = 0,
    Male = 1,
    Female = 2,
}
