using Timberline.Core.Diagnostics;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Content.Gui;

namespace Timberline.Game.Ads;

/// <summary>
/// Wrapper of the advert kit: one instance for the whole run, kept across scene loads. It loads one
/// interstitial and one rewarded video at start and never loads them again.
/// </summary>
[DumpStatics]
public sealed class AdmobTest : Component
{
    public static AdmobTest? instence;

    public string appId;

    /// <summary>Interstitials shown so far.</summary>
    public int adCount;

    /// <summary>Frequency divisor; 0 or less counts as 1 (it divides).</summary>
    public int adDisplay = AdSettings.AdDisplay;

    public bool isBannerOn = AdSettings.BannerOn;

    /// <summary>Raised by every closed rewarded video; nothing reads it and nothing stores it.</summary>
    public int scoreCount;

    public IBannerView? bannerView;
    public IRewardBasedVideoAd? rewardBasedVideo;
    public IInterstitialAd? interstitial;

    public AdmobTest() => appId = AdSettings.AppId;

    /// <summary>Interstitials asked of this wrapper so far, shown or not.</summary>
    public int InterstitialRequests { get; private set; }

    private static IAdSdk Sdk => AdServices.Sdk;

    protected override void Awake()
    {
        if (AdManager.IsLive(instence)) return;
        instence = this;
        SceneManager.KeepAlive(Node);
    }

    protected override void Start()
    {
        Sdk.Initialize(appId);
        if (isBannerOn) RequestBanner();
        RequestInterstitial(AdRequest.Empty());
        rewardBasedVideo = Sdk.RewardBasedVideo;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        RequestRewardBasedVideo();
    }

    protected override void Update() => HouseAds.Tick();

    protected override void OnGUI()
    {
        HouseAds.CatchPointer();
        DrawBanner();
    }

    protected override void OnDestroy()
    {
        if (isBannerOn) bannerView?.Destroy();
        // The kit's video outlives this wrapper: it must not call into a removed one.
        if (rewardBasedVideo is not null)
        {
            rewardBasedVideo.OnAdLoaded -= HandleRewardBasedVideoLoaded;
            rewardBasedVideo.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.OnAdOpening -= HandleRewardBasedVideoOpened;
            rewardBasedVideo.OnAdStarted -= HandleRewardBasedVideoStarted;
            rewardBasedVideo.OnAdRewarded -= HandleRewardBasedVideoRewarded;
            rewardBasedVideo.OnAdClosed -= HandleRewardBasedVideoClosed;
            rewardBasedVideo.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
        }
        if (instence == this) instence = null;
    }

    /// <summary>Asks for an interstitial; shows the loaded one if the frequency rule allows, never waits.</summary>
    public void ShowInterstitialAd()
    {
        InterstitialRequests++;
        if (adCount % Math.Max(1, adDisplay) != 0) return;
        var ad = interstitial;
        if (ad is null || AdManager.Guarded(ad.IsLoaded) != true) return;
        if (AdManager.Guarded(() => { ad.Show(); return true; }) == true) adCount += 1;
    }

    /// <summary>Shows the rewarded video if it is loaded (nothing in the game offers one).</summary>
    public void ShowVideoAd()
    {
        var video = rewardBasedVideo;
        if (video is not null && AdManager.Guarded(video.IsLoaded) == true) AdManager.Guarded(() => { video.Show(); return true; });
        else Log.Line("Rewarded video is not ready yet");
    }

    /// <summary>A standard banner at the top of the screen, loaded at once.</summary>
    public void RequestBanner()
    {
        bannerView = Sdk.CreateBanner(AdSettings.BannerUnitId, AdPosition.Top);
        bannerView.LoadAd(AdRequest.Empty());
    }

    /// <summary>
    /// Makes and loads the one interstitial of the run. Takes the request so that it stays apart from the
    /// static <see cref="RequestInterstitial()"/>, which the screens call to ask for a show.
    /// </summary>
    public void RequestInterstitial(AdRequest? request)
    {
        interstitial = Sdk.CreateInterstitial(AdSettings.InterstitialUnitId);
        interstitial.LoadAd(request ?? AdRequest.Empty());
    }

    public void RequestRewardBasedVideo() => Sdk.RewardBasedVideo.LoadAd(AdRequest.Empty(), AdSettings.RewardedVideoUnitId);

    public void ShowBannerAd() { }
    public void HideBannerAd() { }

    public void HandleRewardBasedVideoLoaded() => Log.Line("Rewarded video loaded");
    public void HandleRewardBasedVideoFailedToLoad(string message) => Log.Line("Rewarded video failed to load: " + message);
    public void HandleRewardBasedVideoOpened() => Log.Line("Rewarded video opened");
    public void HandleRewardBasedVideoStarted() => Log.Line("Rewarded video started");

    public void HandleRewardBasedVideoClosed()
    {
        Log.Line("Rewarded video closed");
        scoreCount += 100;
    }

    public void HandleRewardBasedVideoRewarded(string type, double amount) => Log.Line($"Rewarded video reward: {amount} {type}");
    public void HandleRewardBasedVideoLeftApplication() => Log.Line("Rewarded video left the application");

    /// <summary>Asks the live wrapper to show an interstitial, making the wrappers first if the run has none yet.</summary>
    public static void RequestInterstitial()
    {
        AdWrappers.EnsureCreated();
        instence?.ShowInterstitialAd();
    }

    // The house banner: a slim strip at the top, out of the way of live play and of an open card.
    private void DrawBanner()
    {
        if (bannerView is not { IsLoaded: true, IsDestroyed: false } || HouseAds.Showing || HouseAds.InLivePlay) return;
        Gui.ApplyScale(HouseAds.ReferenceWidth, HouseAds.ReferenceHeight);
        var strip = new ScreenRect(400, 0, 480, 56);
        Gui.FillRect(strip, GuiPalette.Panel);
        Gui.FillRect(new ScreenRect(strip.X, strip.YMax - 3, strip.Width, 3), GuiPalette.Amber);
        Gui.Label(strip, "TIMBERLINE  -  " + HouseAds.Cards[0].Title, GameStyles.Get("house_banner_text"));
    }
}
