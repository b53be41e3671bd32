namespace Vessa;

/// <summary>The kind of a stored setting; a value is read back only as the kind it was stored as.</summary>
internal enum SettingKind
{
    Float,
    Int,
    String,
}
