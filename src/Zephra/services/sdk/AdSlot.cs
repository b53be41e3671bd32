/// <summary>What a load asks the advertising SDK for: the slot and the sizes and options of the ad.</summary>
public sealed record AdSlot
{
    public string CodeId { get; init; } = "";

    public bool SupportDeepLink { get; init; }

    public int ImageAcceptedWidth { get; init; }

    public int ImageAcceptedHeight { get; init; }

    public float ExpressViewAcceptedWidth { get; init; }

    public float ExpressViewAcceptedHeight { get; init; }

    public string UserId { get; init; } = "";

    public string MediaExtra { get; init; } = "";

    public AdOrientation Orientation { get; init; } = AdOrientation.Vertical;

    public AdNativeType NativeAdType { get; init; } = AdNativeType.Banner;

    public int AdCount { get; init; } = 1;
}
