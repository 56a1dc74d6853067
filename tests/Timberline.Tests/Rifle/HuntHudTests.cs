/*
 * Checks the text and pictures the hunt shows the player against the state they are drawn from.
 * Most tests run a RangeHost, some with an input script whose lines give a frame number and an
 * action, and run past that frame before reading the display. The texts come from static HuntHud
 * methods that take the gun or range as an argument, while the measured range is read from the
 * HuntHud found in the scene. The last two tests need no host, only a preference or a static
 * health value.
 */
using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Game.ActionCam;
using Timberline.Game.Animals;
using Timberline.Game.Hud;
using Timberline.Game.Level;
using Timberline.Game.Rifle;

namespace Timberline.Tests.Rifle;

/// <summary>The hunt's own read-outs: rounds and rifle state, scope step, range, notices, labels that go with their view.</summary>
public class HuntHudTests
{
    /// <summary>
    /// Assumes the scene holds a HuntHud; without one the caller fails on a null reference.
    /// </summary>
    private static HuntHud Hud(RangeHost r) => r.Host.Scene!.FindObjectOfType<HuntHud>()!;

    [Fact]
    public void RoundsStateAndZoomFollowTheRifle()
    {
        using var r = new RangeHost(rifle: 1, script: InputScript.Parse("20 key Z\n40 wheel -1\n60 key R"));
        r.Host.Run(25);
        Assert.Equal("ROUNDS 1 | 5", HuntHud.RoundsText(r.Gun));
        Assert.Equal("", HuntHud.StateText(r.Gun));
        Assert.Equal("10x", HuntHud.ZoomText(r.Gun));
        // Reaches frame 45, past the wheel at 40; one notch back widens the scope from 10x to
        // 7.5x.
        r.Host.Run(20);
        Assert.Equal("7.5x", HuntHud.ZoomText(r.Gun));
        r.Host.Run(20);
        Assert.Equal("RELOADING", HuntHud.StateText(r.Gun));
        // The reload lowers the scope, so the magnification text goes blank with it.
        Assert.Equal("", HuntHud.ZoomText(r.Gun));
    }

    [Fact]
    public void RangeIsTheDistanceToWhatTheCrosshairRestsOn()
    {
        using var r = new RangeHost();
        var eye = r.Gun.NormalCamera!;
        var wall = r.Host.Scene!.CreateNode("Wall");
        wall.Position = eye.Position + eye.Forward * 60f;
        wall.Rotation = eye.Rotation;
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 20, 2));
        r.Host.Run(3);
        Assert.NotNull(Hud(r).Range);
        // The wall's centre is 60 away and it is 2 thick, so its near face, where the sight line
        // ends, is at 59.
        Assert.Equal(59f, Hud(r).Range!.Value, 0);
        Assert.Equal("RANGE 59 m", HuntHud.RangeText(Hud(r).Range));
        Assert.Equal("RANGE -", HuntHud.RangeText(null));
    }

    [Fact]
    public void AKeyThatChangesTheBulletCameraSaysSoBriefly()
    {
        using var r = new RangeHost(script: InputScript.Parse("10 key B"));
        // The key is handled by a HowTo, so one is added only when the scene has none.
        if (r.Host.Scene!.FindObjectOfType<HowTo>() is null) r.Host.Scene.CreateNode("Keys").AddComponent<HowTo>();
        r.Host.Run(12);
        // Stops at the "o" so that either "on" or "off" passes, whichever way the key switches the
        // setting.
        Assert.StartsWith("Bullet camera: o", HuntHud.CurrentNotice);
        // Converts the notice's seconds into frames at 60 a second, with five more to get past the
        // end.
        r.Host.Run((int)(HuntHud.NoticeSeconds * 60) + 5);
        Assert.Null(HuntHud.CurrentNotice);
    }

    [Fact]
    public void RaisingOrLoweringTheScopeClearsAKillsRewardLabel()
    {
        using var r = new RangeHost(script: InputScript.Parse("20 key Z"));
        r.Host.Scene!.Instantiate(RewardLabel.CreateTemplate(), Vector3.Zero, Quaternion.Identity);
        r.Host.Run(5);
        // Proves the label is still there before the scope key at frame 20, so its absence later
        // is due to the key.
        Assert.Single(r.Host.Scene.FindObjectsOfType<RewardLabel>());
        r.Host.Run(20);
        Assert.Empty(r.Host.Scene.FindObjectsOfType<RewardLabel>());
    }

    [Theory]
    [InlineData("Staglevel4", "killcount")]
    [InlineData("Wolflevel1", "killcount_wolf")]
    [InlineData("RabbitLevel2", "killcount_rabbit")]
    [InlineData("Ducklevel3", "killcount_duck")]
    [InlineData("Lion_Snow_Level1", "killcount_lion")]
    [InlineData("Bear_NightLevel1", "killcount_bear")]
    public void TheKillCounterShowsTheHuntedAnimal(string flag, string picture)
    {
        // A fresh store holding just this flag makes it the one hunt the picture can be chosen
        // from.
        PrefStore.Use(new MemoryPrefBackend([new(flag, 1)]));
        Assert.Equal(picture, HuntHud.KillCounterPicture());
        Assert.NotNull(Timberline.Game.Content.GamePictures.Get(picture));
    }

    [Theory]
    [InlineData(0f, "You were killed")]
    [InlineData(40f, "Time is up")]
    public void TheFailureScreenSaysWhy(float health, string reason)
    {
        PlayerHealth.playerhealth = health;
        Assert.Equal(reason, GUI_Controller.FailureReason);
        // Health is static, so it is put back to full for the tests that follow.
        PlayerHealth.playerhealth = 100f;
    }
}
