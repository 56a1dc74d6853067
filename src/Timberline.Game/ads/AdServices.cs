namespace Timberline.Game.Ads;

/// <summary>How a shown advert ended.</summary>
public enum ShowResult { Finished, Skipped, Failed }

/// <summary>What a placement holds; only show-ad content can be shown.</summary>
public class PlacementContent
{
    public PlacementContent(string placementId) => PlacementId = placementId;
    public string PlacementId { get; }
}

/// <summary>Placement content that is a full-screen advert.</summary>
public sealed class ShowAdPlacementContent : PlacementContent
{
    private readonly IAdService service;

    public ShowAdPlacementContent(IAdService service, string placementId) : base(placementId) => this.service = service;

    public void Show() => service.Show(this, null);
    public void Show(Action<ShowResult> finished) => service.Show(this, finished);
}

/// <summary>The placement-based advertising service the first wrapper drives.</summary>
public interface IAdService
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId);
    PlacementContent? GetPlacementContent(string placementId);

    /// <summary>Shows the content; the callback (if any) gets the result once the advert ends.</summary>
    void Show(ShowAdPlacementContent content, Action<ShowResult>? finished);
}

/// <summary>An empty load request (the game never targets its adverts).</summary>
public sealed class AdRequest
{
    public static AdRequest Empty() => new();
}

public enum AdPosition { Top, Bottom }

public interface IBannerView
{
    string UnitId { get; }
    AdPosition Position { get; }
    bool IsLoaded { get; }
    bool IsDestroyed { get; }
    void LoadAd(AdRequest request);
    void Destroy();
}

public interface IInterstitialAd
{
    string UnitId { get; }
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>The kit's one rewarded video and its seven events.</summary>
public interface IRewardBasedVideoAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdStarted;
    event Action<string, double>? OnAdRewarded;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request, string unitId);
    bool IsLoaded();
    void Show();
}

/// <summary>The mobile-style advert kit the second wrapper drives.</summary>
public interface IAdSdk
{
    bool IsInitialized { get; }
    void Initialize(string appId);

    /// <summary>A banner of the standard size at the given edge of the screen.</summary>
    IBannerView CreateBanner(string unitId, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>The kit's single rewarded-video object.</summary>
    IRewardBasedVideoAd RewardBasedVideo { get; }
}

/// <summary>The services the wrappers use; the desktop's own house adverts unless a test puts others in.</summary>
public static class AdServices
{
    public static IAdService Placements { get; set; } = new HouseAdService();
    public static IAdSdk Sdk { get; set; } = new HouseAdSdk();

    /// <summary>Back to fresh house services (tests).</summary>
    public static void Reset()
    {
        Placements = new HouseAdService();
        Sdk = new HouseAdSdk();
        HouseAds.Reset();
    }
}
