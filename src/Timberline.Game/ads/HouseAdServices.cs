namespace Timberline.Game.Ads;

/// <summary>The desktop's placement service: its two placements show house cards.</summary>
public sealed class HouseAdService : IAdService
{
    public const string Video = "video";
    public const string RewardedVideo = "rewardedVideo";

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
    }

    private static bool Known(string placementId) => placementId is Video or RewardedVideo;

    /// <summary>Ready while house adverts are on, no card is up or resting, and no level is in live play.</summary>
    public bool IsReady(string placementId) => IsInitialized && Known(placementId) && HouseAds.CanOpen && !HouseAds.Resting;

    public PlacementContent? GetPlacementContent(string placementId) =>
        Known(placementId) ? new ShowAdPlacementContent(this, placementId) : null;

    public void Show(ShowAdPlacementContent content, Action<ShowResult>? finished)
    {
        if (!IsInitialized || !HouseAds.Open(finished)) finished?.Invoke(ShowResult.Failed);
    }
}

/// <summary>The desktop's advert kit: a banner strip, one interstitial and the rewarded video, all house cards.</summary>
public sealed class HouseAdSdk : IAdSdk
{
    private readonly HouseRewardBasedVideo video = new();

    public bool IsInitialized { get; private set; }
    public string? AppId { get; private set; }

    /// <summary>Banners made so far (tests look at their state).</summary>
    public List<HouseBannerView> Banners { get; } = new();

    public void Initialize(string appId) { AppId = appId; IsInitialized = true; }

    public IBannerView CreateBanner(string unitId, AdPosition position)
    {
        var b = new HouseBannerView(unitId, position);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(unitId);

    public IRewardBasedVideoAd RewardBasedVideo => video;
}

public sealed class HouseBannerView : IBannerView
{
    public HouseBannerView(string unitId, AdPosition position) { UnitId = unitId; Position = position; }

    public string UnitId { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    public void LoadAd(AdRequest request) { if (!IsDestroyed) IsLoaded = HouseAds.Enabled; }
    public void Destroy() { IsDestroyed = true; IsLoaded = false; }
}

/// <summary>Loaded once (if house adverts are on at the time); gone once shown.</summary>
public sealed class HouseInterstitial : IInterstitialAd
{
    private bool loaded;

    public HouseInterstitial(string unitId) => UnitId = unitId;

    public string UnitId { get; }
    public void LoadAd(AdRequest request) => loaded = HouseAds.Enabled;
    public bool IsLoaded() => loaded;

    public void Show()
    {
        // A card that cannot open now (another is up, a level is live) leaves this one loaded.
        if (loaded && HouseAds.Open(null)) loaded = false;
    }
}

public sealed class HouseRewardBasedVideo : IRewardBasedVideoAd
{
    private bool loaded;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<string, double>? OnAdRewarded;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public void LoadAd(AdRequest request, string unitId)
    {
        loaded = HouseAds.Enabled;
        if (loaded) OnAdLoaded?.Invoke();
        else OnAdFailedToLoad?.Invoke("house adverts are switched off");
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        if (!loaded) return;
        if (!HouseAds.Open(Closed)) return;
        loaded = false;
        OnAdOpening?.Invoke();
        OnAdStarted?.Invoke();
    }

    private void Closed(ShowResult result)
    {
        if (result == ShowResult.Finished) OnAdRewarded?.Invoke("reward", 1);
        OnAdClosed?.Invoke();
    }

    /// <summary>House cards open no links, so this never fires on the desktop; kept for the kit's shape.</summary>
    internal void LeftApplication() => OnAdLeavingApplication?.Invoke();
}
