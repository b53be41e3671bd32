using System.Numerics;
using Vessa;
using Vessa.UI;

namespace ZephraEngine.Tests.Services;

/// <summary>The ad kinds set up from a test scene's fields ("Canvas/Width", ...), against the advertising stand-in.</summary>
public sealed class OtherAdKindsTests : AdTest
{
    private readonly SceneObject _canvas;

    public OtherAdKindsTests()
    {
        // BannerSizes expects 540 as the fallback width, so the screen size has to be fixed before
        // any load.
        Screen.SetSize(540, 960);
        _canvas = new SceneObject("Canvas", typeof(RectTransform));
    }

    private void Field(string name, string text)
    {
        // Reuses the object and its Text when the name exists, so a second call replaces the text
        // instead of adding a twin that Find might miss.
        var field = _canvas.Transform.Find(name)?.SceneObject ?? new SceneObject(name, typeof(RectTransform));
        field.Transform.SetParent(_canvas.Transform, false);
        (field.GetComponent<Text>() ?? field.AddComponent<Text>()).text = text;
    }

    private AdSlot LastSlot(string kind) => Sdk.Loads.Last(l => l.Kind == kind).Slot;

    /// <summary>
    /// With a width of 1200 and no height, the height follows the width: 180 is 0.15 times 1200,
    /// and 1800 is 1.5 times. With an unusable width text the width becomes the screen's 540, but
    /// the height isn't scaled from it: the express banner asks for 0, not 81, and the interstitial
    /// for 600, not 810.
    /// </summary>
    public static TheoryData<string, string, string, int, int> BannerSizes() => new()
    {
        // width text, height text, kind, asked width, asked height
        { "1200", "", "native banner", 1200, 514 },
        { "1200", "", "express banner", 1200, 180 },
        { "1200", "", "express interstitial", 1200, 1800 },
        { "1200", "300", "native banner", 1200, 300 },
        { "1200", "300", "express banner", 1200, 300 },
        { "", "", "native banner", 540, 0 },
        { "0", "", "express banner", 540, 0 },
        { "wide", "", "express interstitial", 540, 600 },
    };

    [Theory]
    [MemberData(nameof(BannerSizes))]
    public void Banner_and_interstitial_sizes_come_from_the_fields_with_defaults_for_empty_ones(string width, string height, string kind, int w, int h)
    {
        Field("Width", width);
        Field("Height", height);

        (int, int) asked;
        // Native slots carry their size in the image fields, express slots in the express view
        // fields, which are cast to int for the comparison.
        switch (kind)
        {
            case "native banner":
                Ads.LoadNativeBannerAd();
                var native = LastSlot("native");
                asked = (native.ImageAcceptedWidth, native.ImageAcceptedHeight);
                Assert.Equal(AdNativeType.Banner, native.NativeAdType);
                break;
            case "express banner":
                Ads.LoadExpressBannerAd();
                var banner = LastSlot("expressBanner");
                asked = ((int)banner.ExpressViewAcceptedWidth, (int)banner.ExpressViewAcceptedHeight);
                break;
            default:
                Ads.LoadExpressInterstitialAd();
                var interstitial = LastSlot("expressInterstitial");
                asked = ((int)interstitial.ExpressViewAcceptedWidth, (int)interstitial.ExpressViewAcceptedHeight);
                break;
        }

        Assert.Equal((w, h), asked);
    }

    [Fact]
    public void The_express_banner_takes_its_slot_from_the_ads_rit_field_and_says_the_default_height_on_the_error_channel()
    {
        // No Width or Height field exists in this test, so the 1200 comes from the screen and
        // leads to the default height of 180 checked below.
        Screen.SetSize(1200, 1920);
        Field("AdsRit", "");
        Ads.LoadExpressBannerAd();
        Field("AdsRit", "955501234");
        Ads.LoadExpressBannerAd();

        // The empty field falls back to the slot from the settings; the filled one overrides it on
        // the next load.
        var slots = Sdk.Loads.Where(l => l.Kind == "expressBanner").Select(l => l.Slot.CodeId).ToList();
        Assert.Equal([Sdk.Settings.ExpressBannerSlot, "955501234"], slots);
        Assert.Contains(Captured.Lines, l => l is { Channel: ConsoleChannel.Error, Line: "SetExpressViewAcceptedSize:180" });
    }

    /// <summary>
    /// Of these texts just "1" selects the horizontal slots; empty and non-numeric text count as
    /// not horizontal.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("x", false)]
    public void The_orientation_field_picks_one_of_two_slots(string orientation, bool horizontal)
    {
        Field("screenOrientation", orientation);

        Ads.LoadSplashAd();
        Ads.LoadFullScreenVideoAd();

        var s = Sdk.Settings;
        Assert.Equal(horizontal ? s.SplashSlotHorizontal : s.SplashSlot, LastSlot("splash").CodeId);
        Assert.Equal(horizontal ? s.FullScreenSlotHorizontal : s.FullScreenSlot, LastSlot("fullscreen").CodeId);
    }

    /// <summary>
    /// These names must match the switch in the test below, where an unknown name would fall
    /// through to the express feed without a warning.
    /// </summary>
    public static TheoryData<string> Shows() => ["native banner", "native interstitial", "full-screen video", "express banner", "express interstitial", "express feed"];

    [Theory]
    [MemberData(nameof(Shows))]
    public void A_show_with_nothing_loaded_says_load_first_on_the_error_channel_and_on_the_information_label(string kind)
    {
        // Field is used here just to make a Text that can serve as the information label.
        Field("Info", "");
        Ads.information = _canvas.Transform.Find("Info")!.SceneObject.GetComponent<Text>();

        Action show = kind switch
        {
            "native banner" => Ads.ShowNativeBannerAd,
            "native interstitial" => Ads.ShowNativeIntersititialAd,
            "full-screen video" => Ads.ShowFullScreenVideoAd,
            "express banner" => Ads.ShowExpressBannerAd,
            "express interstitial" => Ads.ShowExpressInterstitialAd,
            _ => Ads.ShowExpressFeedAd,
        };
        show();

        Assert.Contains(Captured.Lines, l => l is { Channel: ConsoleChannel.Error, Line: PangleAdMgr.LoadFirst });
        Assert.Equal(PangleAdMgr.LoadFirst, Ads.information!.text);
        Assert.Empty(Sdk.NativeAdManager.Shown);
    }

    [Fact]
    public void Loaded_native_and_express_ads_show_through_the_native_ad_manager_and_a_dislike_destroys_the_banner()
    {
        Ads.LoadNativeBannerAd();
        Ads.LoadExpressBannerAd();
        Ads.LoadExpressFeedAd();
        // The banner and the feed both write "OnExpressAdLoad", hence the count of 2. The loads
        // may finish in any order, so the condition waits for all three.
        StepUntil("the loads", () => ConsoleLines.Count(l => l == "OnExpressAdLoad") == 2 && ConsoleLines.Contains("OnNativeAdLoad"));

        Ads.ShowNativeBannerAd();
        Ads.ShowExpressBannerAd();
        Ads.ShowExpressFeedAd();

        Assert.Equal(["nativeBanner", "expressBanner", "expressFeed"], Sdk.NativeAdManager.Shown.Select(s => s.Kind));
        // Shown keeps the order of the show calls, so index 1 is the express banner.
        var banner = (LocalExpressAd)Sdk.NativeAdManager.Shown[1].Ad;
        Assert.Equal(PangleAdMgr.BannerSlideIntervalMs, banner.SlideIntervalMs);
        Assert.Contains("express OnAdShow,type:1", ConsoleLines);
        Assert.Contains("express OnAdShow,type:0", ConsoleLines);

        // Calls the listener directly in place of a user's choice; the manager must then destroy
        // the banner and forget it.
        banner.DislikeListener!.OnSelected(0, "不感兴趣");
        Assert.True(banner.Destroyed);
        Assert.Contains("express dislike OnSelected:不感兴趣", ConsoleLines);
        // Cleared so that the LoadFirst line found below can come from nothing but the next show.
        Captured.Clear();
        Ads.ShowExpressBannerAd();
        Assert.Contains(PangleAdMgr.LoadFirst, ConsoleLines);
    }

    [Fact]
    public void A_loaded_splash_is_shown_at_once_and_its_time_out_removes_the_view()
    {
        Ads.LoadSplashAd();
        // No show call is made: the splash manager's load callback leads straight to the display.
        StepUntil("the splash", () => Sdk.SplashAdManager.Shown.Count == 1);
        Assert.Contains("splash load Onsucc:", ConsoleLines);

        var splash = (LocalSplashAd)Sdk.SplashAdManager.Shown[0];
        // Raised by hand, so the test doesn't have to wait for the splash to run out.
        splash.InteractionListener!.OnAdTimeOver();

        Assert.Equal(1, Sdk.SplashAdManager.ViewsRemoved);
    }

    [Fact]
    public void Dispose_ads_destroys_the_express_ads_and_drops_the_rest()
    {
        Ads.LoadExpressBannerAd();
        Ads.LoadExpressFeedAd();
        Ads.LoadFullScreenVideoAd();
        // Waits until the ads have arrived, so that DisposeAds has loaded ads to drop and not just
        // pending requests.
        StepUntil("the loads", () => ConsoleLines.Count(l => l == "OnExpressAdLoad") == 2 && ConsoleLines.Contains("OnFullScreenAdLoad"));

        Ads.DisposeAds();
        Ads.ShowExpressBannerAd();
        Ads.ShowExpressFeedAd();
        Ads.ShowFullScreenVideoAd();

        // One line for each of the three shows, proving that none of the ads survived.
        Assert.Equal(3, ConsoleLines.Count(l => l == PangleAdMgr.LoadFirst));
        Assert.Empty(Sdk.NativeAdManager.Shown);
        Assert.Null(VideoWindow);
    }

    public override void Dispose()
    {
        // The screen size is static and one test changes it to 1200 by 1920, so it is put back.
        Screen.SetSize(540, 960);
        base.Dispose();
    }
}
