namespace ZephraEngine;

/// <summary>The audio settings; each value's name is its key in the settings store.</summary>
public enum SettingAudioBtnType
{
    Music = 0,
    Sound = 1,
    Voice = 2,
    BGMSwitch = 3,
    EffectSwitch = 4,
    CVSwitch = 5,
}
