using Timberline.Game.Ads;

namespace Timberline.Game.Frontend;

/// <summary>The interstitial requests of the front end; nothing happens while no wrapper is alive.</summary>
internal static class FrontAds
{
    public static void ShowInterstialAd() => AdManager.instence?.ShowInterstialAd();

    public static void ShowInterstitialAd() => AdmobTest.instence?.ShowInterstitialAd();
}
