namespace Vessa;

/// <summary>One stored setting: its kind and the value of that kind.</summary>
internal readonly record struct SettingValue(SettingKind Kind, float Float, int Int, string? Text)
{
    public static SettingValue Of(float value) => new(SettingKind.Float, value, 0, null);

    public static SettingValue Of(int value) => new(SettingKind.Int, 0f, value, null);

    public static SettingValue Of(string value) => new(SettingKind.String, 0f, 0, value);
}
