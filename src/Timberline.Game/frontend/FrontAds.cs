using Timberline.Game.Ads;

namespace Timberline.Game.Frontend;

/// <summary>The interstitial requests of the front end; nothing happens while no wrapper is alive.</summary>
internal static class FrontAds
{
    // By name, so a wrapper without the call yet simply ignores it.
    public static void ShowInterstialAd() => AdManager.instence?.Node?.SendMessage("ShowInterstialAd");

    public static void ShowInterstitialAd() => AdmobTest.instence?.Node?.SendMessage("ShowInterstitialAd");
}
