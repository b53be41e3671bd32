/// <summary>The kind of a native ad slot, as the advertising SDK numbers it.</summary>
public enum AdNativeType
{
    Banner = 0,
    Interaction = 1,
}
