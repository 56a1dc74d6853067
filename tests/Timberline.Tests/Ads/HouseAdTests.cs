/*
 * Checks the house advert card against the game around it. The card must not delay a scene load,
 * write to the store, let its closing click or key through to the screen beneath, or appear during
 * live play. The tests drive a headless host through AdRig, whose ClickScreen counts leaked input
 * and whose memory store counts writes.
 */
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Ads;
using Timberline.Game.Level;

namespace Timberline.Tests.Ads;

public class HouseAdTests
{
    [Fact]
    public void RequestDoesNotHoldUpTheScreensLoadAndNoAdvertTouchesTheStore()
    {
        using var rig = new AdRig();
        var manager = rig.Manager;
        manager.adDisplay = 1;
        rig.Admob.adDisplay = 1;
        var before = new Dictionary<string, int>(PrefStore.All);
        // The write count is kept beside the copy because writing back an equal value would leave
        // the contents unchanged.
        int writes = rig.Store.Writes;

        // As a screen does: ask, then load; the load lands at the end of the same frame.
        manager.ShowInterstialAd();
        SceneManager.LoadScene("B");
        rig.Host.Step();
        Assert.Equal("B", SceneManager.ActiveSceneName);
        Assert.True(HouseAds.Showing);
        Assert.Equal(1f, GameTime.TimeScale);

        rig.Host.RunSeconds(AdSettings.CardSeconds + 0.5f); // closes by itself
        Assert.False(HouseAds.Showing);
        rig.Admob.ShowInterstitialAd();
        rig.Host.Step();
        // Closes the second card by key so that the third can open.
        rig.Host.PressKey(Key.Escape);
        rig.Admob.ShowVideoAd();
        // The video card is left to run its full time, and scoreCount stands at 100 afterwards.
        rig.Host.RunSeconds(AdSettings.CardSeconds + 0.5f);

        // One card each from the manager, the kit's interstitial and the kit's video.
        Assert.Equal(3, HouseAds.CardsShown);
        Assert.Equal(100, rig.Admob.scoreCount);
        Assert.Equal(before, PrefStore.All);
        Assert.Equal(writes, rig.Store.Writes);
    }

    [Fact]
    public void ClickAndEscapeCloseTheCardWithoutReachingTheScreenBeneath()
    {
        using var rig = new AdRig();
        rig.GoTo("B");
        var screen = rig.Screen!;
        rig.Host.Tap(640, 400);
        Assert.Equal(1, screen.Clicks); // the screen works on its own

        // Asked for by a press (as picture buttons do): its release neither closes the card nor clicks beneath.
        rig.Host.Down(0, 640, 400);
        // The button goes down before the card opens, so the card meets a release whose press it
        // never saw.
        rig.Host.Step();
        Assert.True(HouseAds.Open(null));
        rig.Host.Up(0);
        rig.Host.Step();
        Assert.True(HouseAds.Showing);
        Assert.NotNull(rig.Host.Scene!.Find("HouseAdCard"));
        rig.Host.Tap(640, 400);
        Assert.False(HouseAds.Showing);
        // Still the one click from before the card, so the tap that closed it went no further.
        Assert.Equal(1, screen.Clicks);

        Assert.True(HouseAds.Open(null));
        rig.Host.Step();
        rig.Host.PressKey(Key.Escape);
        Assert.False(HouseAds.Showing);
        Assert.Equal(0, screen.Backs);
        rig.Host.Step();
        Assert.Null(rig.Host.Scene!.Find("HouseAdCard"));
    }

    [Fact]
    public void NoCardDuringLivePlayAndAnOpenOneClosesWhenPlayStarts()
    {
        var service = new HouseAdService();
        using var rig = new AdRig(extraB: s => s.CreateNode("controller").AddComponent<GUI_Controller>(g => g.Enabled = false));
        rig.Manager.adDisplay = 1;
        rig.GoTo("B");
        try
        {
            GUI_Controller.gameover = false;
            Assert.False(AdServices.Placements.IsReady("video"));
            Assert.False(HouseAds.Open(null));
            rig.Manager.ShowInterstialAd();
            rig.Host.RunSeconds(1f);
            Assert.Equal(0, HouseAds.CardsShown);

            // Mission over: the waiting request shows now; a new mission closes it at once.
            GUI_Controller.gameover = true;
            // Half a second is longer than the quarter-second between asks, so the waiting request
            // gets at least one chance to show.
            rig.Host.RunSeconds(0.5f);
            Assert.True(HouseAds.Showing);
            GUI_Controller.gameover = false;
            rig.Host.Step();
            Assert.False(HouseAds.Showing);
        }
        finally { GUI_Controller.gameover = true; }
    }
}
