/*
 * Tests the start-up scene: the consent gate, the splash behind it and the way to the main menu.
 * The stored "LoginUser" value decides which canvas shows, and agreeing with all permissions
 * granted sets it to 1 and lets the splash run. The refusal test swaps in a platform with scripted
 * permission answers and follows the settings page and privacy link from there. Permission answers
 * and opened addresses are recorded by the test platform, so nothing reaches the real system.
 */
using Timberline.Core.Gui;
using Timberline.Core.Diagnostics;
using Timberline.Core.Hosting;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Frontend;
using Timberline.Game.Scenes;
using Xunit;

namespace Timberline.Tests.Frontend;

public class StartupTests
{
    [Theory]
    [InlineData(null, true)]   // first run: no key at all
    [InlineData(0, true)]
    [InlineData(7, true)]      // anything but 1 shows the gate again
    [InlineData(1, false)]
    public void GateShowsUnlessLoginUserIsOne(int? stored, bool gateShown)
    {
        // A null case leaves the key out of the store entirely, which is different from storing 0.
        var store = stored is int v ? FrontTest.Store(("LoginUser", v)) : FrontTest.Store();
        using var host = new HeadlessHost(FrontTest.Catalog(), prefs: store);
        host.Load(GameScenes.Startup);
        host.Run(2);
        var gate = host.Scene!.FindIncludingInactive("PermissionCanvas")!;
        var splash = host.Scene.FindIncludingInactive("SplashCanvas")!;
        Assert.Equal(gateShown, gate.ActiveSelf);
        Assert.Equal(!gateShown, splash.ActiveSelf);
        Assert.Equal(!gateShown, splash.GetComponent<SplashManagerScript>()!.Enabled);
        // A stored 7 is expected back as 0, so showing the gate also resets the value.
        Assert.Equal(gateShown ? 0 : 1, PrefStore.GetInt("LoginUser"));
        // Reading a number does not prove that the key exists; this shows that the first run
        // writes it.
        Assert.True(PrefStore.HasKey("LoginUser"));
    }

    [Fact]
    public void AgreeWithAllGrantedPassesTheGateAndTheSplashLeadsToTheMenu()
    {
        using var host = new HeadlessHost(FrontTest.Catalog(), prefs: FrontTest.Store());
        host.Load(GameScenes.Startup);
        host.Run(2);
        host.TapRef(StartupScene.AgreeRect, 1280, 800);
        Assert.True(Log.Contains("We have all the permissions!"));
        Assert.Equal(1, PrefStore.GetInt("LoginUser"));
        Assert.False(host.Scene!.FindIncludingInactive("PermissionCanvas")!.ActiveSelf);
        Assert.Equal(1, PrefStore.GetInt("Music"));
        // Seven seconds of splash, then the main menu.
        host.RunSeconds(6.8f);
        Assert.Equal(GameScenes.Startup, SceneManager.ActiveSceneName);
        Assert.True(host.RunUntilScene("Newmenu", 30));
    }

    [Fact]
    public void AgreeWithTwoOfThreeGrantedOpensTheSettingsPageAndWritesNothing()
    {
        var platform = new TestPlatform();
        // Denies the one permission whose name ends in INTERNET, so the gate meets a mixed result
        // rather than a full refusal.
        platform.TestPermissions.Answer = p => p.EndsWith("INTERNET", StringComparison.Ordinal) ? PermissionAnswer.Denied : PermissionAnswer.Granted;
        using var host = new HeadlessHost(FrontTest.Catalog(), prefs: FrontTest.Store(), platform: platform);
        host.Load(GameScenes.Startup);
        host.Run(2);
        host.TapRef(StartupScene.AgreeRect, 1280, 800);
        Assert.True(Log.Contains("Some permission(s) are not granted..."));
        Assert.Equal(1, platform.TestPermissions.SettingsOpened);
        Assert.Equal(0, PrefStore.GetInt("LoginUser"));
        Assert.True(host.Scene!.FindIncludingInactive("PermissionCanvas")!.ActiveSelf);
        var gate = host.Scene.FindObjectOfType<JunkPermittScript>()!;
        // The answers keep the order of the requests, with the refused one last.
        Assert.Equal([PermissionAnswer.Granted, PermissionAnswer.Granted, PermissionAnswer.Denied], gate.result);

        // Decline opens the page again; with no policy address the gate shows the policy itself, with one the system opens it.
        host.TapRef(StartupScene.DeclineRect, 1280, 800);
        // The count is cumulative: one opening from Agree and one from Decline.
        Assert.Equal(2, platform.TestPermissions.SettingsOpened);
        host.TapRef(StartupScene.PrivacyRect, 1280, 800);
        Assert.Empty(platform.OpenedUrls);
        Assert.Equal(GameLinks.PrivacyText, host.Scene.FindIncludingInactive("Body")!.GetComponent<UiText>()!.Text);
        using (FrontTest.WithLinks())
        {
            host.TapRef(StartupScene.PrivacyRect, 1280, 800);
            Assert.Equal([GameLinks.PrivacyPolicyLink], platform.OpenedUrls);
        }
        // Eight seconds would outlast the splash, so still being in the start-up scene shows that
        // the gate holds.
        host.RunSeconds(8);
        Assert.Equal(GameScenes.Startup, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void AKeySkipsTheSplash()
    {
        using var host = new HeadlessHost(FrontTest.Catalog(), prefs: FrontTest.Store(("LoginUser", 1)));
        host.Load(GameScenes.Startup);
        host.Run(3);
        host.PressKey(Core.Input.Key.Space);
        // Five frames are far fewer than the roughly 420 of a full splash, so the key press must
        // have ended it.
        Assert.True(host.RunUntilScene("Newmenu", 5));
    }

    [Fact]
    public void AnEmptyLinkOpensNothing()
    {
        // The host supplies the platform that records opened addresses. A link of blanks alone has
        // to be refused like an empty one.
        using var host = new HeadlessHost(FrontTest.Catalog());
        Assert.False(GameLinks.Open(""));
        Assert.False(GameLinks.Open("   "));
        Assert.Empty(host.TestPlatform!.OpenedUrls);
    }
}
