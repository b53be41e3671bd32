using Vessa;

namespace ZephraEngine;

/// <summary>
/// The three channel volumes and switches, as the settings store holds them under the names of
/// <see cref="SettingAudioBtnType"/>. A stored switch is on only when it is exactly 1.
/// </summary>
public sealed class AudioSoundSetting : Behaviour
{
    public float BGMVolume { get; set; } = 1f;
    public float EffectVolume { get; set; } = 1f;
    public float CVVolume { get; set; } = 1f;
    public bool BGMSwitch { get; set; } = true;
    public bool EffectSwitch { get; set; } = true;
    public bool CVSwitch { get; set; } = true;

    public static string Key(SettingAudioBtnType setting) => setting.ToString();

    public static float StoredVolume(SettingAudioBtnType setting) => SettingsStore.GetFloat(Key(setting), 1f);

    public static bool StoredSwitch(SettingAudioBtnType setting) => SettingsStore.GetInt(Key(setting), 1) == 1;
}
