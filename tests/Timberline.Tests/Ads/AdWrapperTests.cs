/*
 * Checks how the two advert wrappers, AdManager and AdmobTest, live and behave over a run. The
 * tests cover their creation and survival across scene loads, how often a request leads to a show,
 * waiting on a service that is not ready, a service that throws, and the banner. Most build an
 * AdRig, often with a FakeAdService whose counters reveal what the wrapper asked for. Tests that
 * use a bare host instead clear the static instances themselves, since no Dispose does it for
 * them.
 */
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Ads;
using Timberline.Game.Level;

namespace Timberline.Tests.Ads;

public class AdWrapperTests
{
    [Fact]
    public void EachWrapperIsOneInstanceThatOutlivesSceneLoads()
    {
        AdManager? extra = null;
        // Each visit to "B" builds another AdManager, and extra holds the one from the latest
        // visit.
        using var rig = new AdRig(extraB: s => extra = s.CreateNode("second").AddComponent<AdManager>());
        var manager = rig.Manager;
        var admob = rig.Admob;
        manager.ShowInterstialAd();
        rig.GoTo("B");
        rig.GoTo("A"); // the builder asks again; nothing new is made
        // The path A, B, A, B runs the wrapper builder twice and the extra AdManager twice, so
        // both kinds of duplicate are tried.
        rig.GoTo("B");

        Assert.Same(manager, AdManager.instence);
        Assert.Same(admob, AdmobTest.instence);
        Assert.Same(manager.Node, rig.Host.Scene!.Find("AdManager"));
        Assert.Single(rig.Host.Scene.FindObjectsOfType<AdmobTest>());
        // The count from the request made in the first scene is still there, so the wrapper's
        // state survived as well as its node.
        Assert.Equal(1, manager.adCount);
        // A further wrapper in a later scene is left alone and replaces nothing.
        Assert.NotNull(extra);
        Assert.False(extra!.Node.IsDestroyed);
        Assert.NotSame(extra, AdManager.instence);
    }

    [Fact]
    public void StartUpMakesBothWrappersForTheRun()
    {
        // An instance left from an earlier test would make the checks below pass without start-up
        // creating anything.
        AdManager.instence = null;
        AdmobTest.instence = null;
        using var host = new HeadlessHost(Game.Scenes.GameScenes.CreateCatalog());
        host.Load("Startup");
        host.Step();
        Assert.True(AdManager.instence!.Node.KeepAlive);
        Assert.True(AdmobTest.instence!.Node.KeepAlive);
        Assert.NotNull(AdmobTest.instence.interstitial); // started: the kit's adverts were asked for
        // These hosts' wrappers are kept alive and held in statics, so they are dropped by hand
        // for the next test.
        AdManager.instence = null;
        AdmobTest.instence = null;
    }

    [Fact]
    public void TheScreensHelperMakesTheWrappersOnItsFirstRequest()
    {
        using var host = new HeadlessHost(new SceneCatalog().Add("Menu", s => s.CreateNode("menu")));
        AdManager.instence = null;
        AdmobTest.instence = null;
        host.Load("Menu");
        // The "Menu" scene never makes wrappers, so both instances found below come from this
        // call.
        AdManager.RequestInterstitial();
        Assert.NotNull(AdManager.instence);
        Assert.NotNull(AdmobTest.instence);
        Assert.True(AdManager.instence!.Node.KeepAlive);
        Assert.Equal(1, AdManager.instence.InterstitialRequests);
        AdManager.instence = null;
        AdmobTest.instence = null;
    }

    [Theory]
    [InlineData(1, 7, 7)]
    [InlineData(3, 7, 1)]   // adCount rises only when a show starts, so only the first request of the run shows
    [InlineData(0, 4, 4)]   // no divisor: taken as 1 rather than failing
    [InlineData(-2, 4, 4)]
    public void PlacementServiceFrequency(int adDisplay, int requests, int shows)
    {
        var service = new FakeAdService();
        using var rig = new AdRig(service: service);
        rig.Manager.adDisplay = adDisplay;
        // A step after each request gives the show time to run before the next request looks at
        // adCount.
        for (int i = 0; i < requests; i++) { rig.Manager.ShowInterstialAd(); rig.Host.Step(); }

        Assert.Equal(shows, service.Shown.Count);
        // With adDisplay 3 the first request finds adCount 0, shows and raises it to 1; the other
        // six find 1, which is no multiple of 3, so the count stays at 1 after seven requests.
        Assert.Equal(shows, rig.Manager.adCount);
        Assert.Equal(requests, rig.Manager.InterstitialRequests);
        // An interstitial passes no callback, unlike the rewarded advert.
        Assert.All(service.Shown, s => Assert.Equal(("video", false), s));
    }

    [Fact]
    public void RewardedPlacementShowsWithTheCallbackThatOnlyLogs()
    {
        var service = new FakeAdService();
        using var rig = new AdRig(service: service);
        rig.Manager.ShowRewardedAds();
        Assert.Equal(("rewardedVideo", true), Assert.Single(service.Shown));
        // Rewarded shows leave the interstitial count alone, so they don't shift which request
        // shows next.
        Assert.Equal(0, rig.Manager.adCount);
        Assert.Contains(Core.Diagnostics.Log.Lines, l => l.Contains("Rewarded advert watched"));
        // 1234 is the amount AdRig seeds, so watching the advert paid nothing into the store.
        Assert.Equal(1234, PrefStore.GetInt("Earnings"));
    }

    [Fact]
    public void ShowRoutineAsksEveryQuarterSecondWhileNotReadyAcrossLoadsAndShowsOnce()
    {
        var service = new FakeAdService { Ready = false };
        using var rig = new AdRig(service: service);
        rig.Manager.adDisplay = 1;
        rig.Manager.ShowInterstialAd();
        Assert.Equal(1, service.ReadyAsks); // asked at once, then waits
        rig.Host.RunSeconds(1f);
        // One ask at once and one each quarter second make about five in the first second; the
        // range allows for frame timing.
        Assert.InRange(service.ReadyAsks, 4, 6);

        // More requests while one waits join it; a load ends kept nodes' routines, the wrapper starts it again.
        for (int i = 0; i < 50; i++) rig.Manager.ShowInterstialAd();
        rig.GoTo("B");
        rig.Host.RunSeconds(1f);
        // Fifty-one requests have left one waiting entry, and it has outlived the load.
        Assert.Equal(new[] { "video" }, rig.Manager.WaitingPlacements);
        int asks = service.ReadyAsks;
        rig.Host.RunSeconds(1f);
        // Still about four asks a second, so the joined requests and the restart after the load
        // did not leave several routines polling side by side.
        Assert.InRange(service.ReadyAsks - asks, 3, 5);

        service.Ready = true;
        rig.Host.RunSeconds(1f);
        // One show serves all the joined requests, and adCount below rises by one, not by
        // fifty-one.
        Assert.Single(service.Shown);
        Assert.Empty(rig.Manager.WaitingPlacements);
        Assert.Equal(1, rig.Manager.adCount);
    }

    [Fact]
    public void FailingServiceEndsTheShowNotTheScreenThatAsked()
    {
        var service = new FakeAdService { Ready = false };
        using var rig = new AdRig(service: service);
        rig.Manager.adDisplay = 1;
        rig.Manager.ShowInterstialAd();
        // The first request is already waiting, so this failure strikes inside its routine and not
        // in the caller.
        service.Throws = true;
        rig.Host.RunSeconds(1f);
        rig.Manager.ShowInterstialAd(); // asked from a screen's own call: must return normally
        rig.Host.RunSeconds(1f);
        // A failed show must leave the waiting list, or a later request would join a wait that has
        // ended.
        Assert.Empty(rig.Manager.WaitingPlacements);
        Assert.Equal(3, service.ReadyAsks); // the good ask, then one failed ask per show: no retry loop
        Assert.Contains(Core.Diagnostics.Log.Lines, l => l.StartsWith("Advert service failed"));
    }

    [Fact]
    public void KitInterstitialIsShownOncePerRun()
    {
        using var rig = new AdRig();
        var admob = rig.Admob;
        admob.adDisplay = 1;
        Assert.True(admob.interstitial!.IsLoaded());
        for (int i = 0; i < 3; i++)
        {
            // With adDisplay 1 the frequency doesn't hold back the later requests; the
            // interstitial, no longer loaded after its one show, does.
            admob.ShowInterstitialAd();
            rig.Host.Step();
            // The card is closed on each pass so that an open card can't be what blocks the next
            // show.
            HouseAds.Close(ShowResult.Skipped);
            rig.Host.Step();
        }
        Assert.Equal(1, admob.adCount);
        Assert.Equal(1, HouseAds.CardsShown);
        Assert.False(admob.interstitial.IsLoaded());
    }

    [Fact]
    public void WithHouseAdvertsOffNothingLoadsOrShows()
    {
        using var rig = new AdRig(houseAds: false);
        rig.Manager.adDisplay = rig.Admob.adDisplay = 1;
        Assert.False(rig.Admob.interstitial!.IsLoaded());
        Assert.False(rig.Admob.rewardBasedVideo!.IsLoaded());
        rig.Manager.ShowInterstialAd();
        rig.Admob.ShowInterstitialAd();
        rig.Admob.ShowVideoAd();
        // Two seconds cover several quarter-second asks, so a request that was merely delayed
        // would be caught.
        rig.Host.RunSeconds(2f);
        Assert.Equal(0, HouseAds.CardsShown);
        Assert.Equal(0, rig.Admob.adCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BannerOnlyWhenAskedForAndDestroyedWithTheWrapper(bool bannerOn)
    {
        // AdRig makes the shared AdmobTest first, so this kit is an ordinary node of scene "A"
        // with its own banner setting.
        using var rig = new AdRig(extraA: s => s.CreateNode("banner kit").AddComponent<AdmobTest>(a => a.isBannerOn = bannerOn));
        var kit = rig.Host.Scene!.Find("banner kit")!.GetComponent<AdmobTest>()!;
        Assert.NotSame(kit, AdmobTest.instence);
        if (!bannerOn)
        {
            Assert.Null(kit.bannerView);
            Assert.Empty(rig.Sdk.Banners);
            return;
        }
        // A single banner in the kit's list also shows that the shared wrapper made none.
        var banner = Assert.Single(rig.Sdk.Banners);
        Assert.Same(banner, kit.bannerView);
        Assert.Equal((AdPosition.Top, AdSettings.BannerUnitId, true), (banner.Position, banner.UnitId, banner.IsLoaded));
        rig.GoTo("B"); // the extra kit was not kept: its node goes with scene "A"
        Assert.True(banner.IsDestroyed);
    }
}
