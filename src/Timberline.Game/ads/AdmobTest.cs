using Timberline.Core.Hosting;
using Timberline.Core.Scenes;

namespace Timberline.Game.Ads;

/// <summary>Wrapper of the second advertising service. While no instance exists, requests do nothing.</summary>
[DumpStatics]
public sealed class AdmobTest : Component
{
    public static AdmobTest? instence;

    /// <summary>Interstitials asked of this wrapper so far (nothing is shown until the service is wired).</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Asks for a full-screen advert; never waits for it.</summary>
    public void ShowInterstitialAd() => InterstitialRequests++;

    /// <summary>Asks the live wrapper, if there is one.</summary>
    public static void RequestInterstitial() => instence?.ShowInterstitialAd();
}
