/*
 * Plays the animal choice and the rifle shop by tapping through a headless host, and checks what
 * DirectStart hands to a level from a set of flags. The screen tests build a host on an in-memory
 * store, load their scene, run two frames and tap rectangles taken from the scene classes; results
 * are read from the screen object, PrefStore and Gui.Commands. The DirectStart tests mostly need
 * no host and look at static fields of DragonCounter and GUI_Controller. Those fields outlive a
 * test, so tests that expect nothing to be handed over reset them first.
 */
using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Frontend;
using Timberline.Game.Progress;
using Timberline.Game.Scenes;
using Xunit;

namespace Timberline.Tests.Frontend;

public class AnimalScreenTests
{
    /// <summary>
    /// A control counts as drawn when a recorded command carries its style. The null check comes
    /// first, because a style that was never assigned could otherwise match commands that have
    /// none.
    /// </summary>
    private static bool Drawn(GuiStyle? style) => style is not null && Gui.Commands.Any(c => c.Style == style);

    /// <summary>
    /// LevelSelection is replaced by the reduced board scene, so a hunt can load it without the
    /// real one being built. The two frames let the screen draw, since tests look at Gui.Commands
    /// before the first tap.
    /// </summary>
    private static HeadlessHost Open(MemoryPrefBackend? store = null)
    {
        var host = new HeadlessHost(FrontTest.Catalog(("LevelSelection", FrontTest.BoardScene)), prefs: store ?? FrontTest.Store());
        host.Load("AnimalSelection");
        host.Run(2);
        return host;
    }

    [Fact]
    public void ArrowsStopAtBothEndsAndTheCameraFollows()
    {
        using var host = Open();
        var screen = host.Scene!.FindObjectOfType<AnimalSecletion>()!;
        var cam = host.Scene.FindObjectOfType<Cameramove_New>()!;
        Assert.Equal(1, PrefStore.GetInt("Gun"));
        Assert.False(Drawn(screen.LeftArrowStyle));
        Assert.True(Drawn(screen.RightArrowStyle));

        host.TapRef(AnimalSelectionScene.RightRect, 1280, 800);
        Assert.Equal(1, screen.counter);
        Assert.True(Drawn(screen.LeftArrowStyle));   // drawn in the pass of the press
        // With the tap above this makes seven, while the counter ends at 5: the last two land
        // where the arrow is no longer drawn and must do nothing. The seven left taps further down
        // pass 0 by two in the same way.
        for (int i = 0; i < 6; i++) host.TapRef(AnimalSelectionScene.RightRect, 1280, 800);
        Assert.Equal(5, screen.counter);
        Assert.Equal("5", screen.counerstring);
        Assert.False(Drawn(screen.RightArrowStyle));
        Assert.True(screen.duck!.ActiveSelf);
        Assert.False(screen.stag!.ActiveSelf);

        // Fixed angle and distance behind the animal on show.
        var target = host.Scene.FindWithTag("5")!;
        Assert.Same(target, Cameramove_New.target);
        // The offset of 2 units along negative Z is turned by the fixed angles and then added to
        // the target's position. Turning keeps its length, so the camera must sit 2 units away
        // from whichever animal is shown.
        var expected = Vector3.Transform(new Vector3(0, 0, -2), Core.Mathematics.MathX.Euler(20, 2, 0)) + target.Position;
        Assert.True(Vector3.Distance(expected, cam.Node.Position) < 1e-3f);

        for (int i = 0; i < 7; i++) host.TapRef(AnimalSelectionScene.LeftRect, 1280, 800);
        Assert.Equal(0, screen.counter);
        Assert.False(Drawn(screen.LeftArrowStyle));
    }

    [Fact]
    public void HuntOnTheEagleWritesFourAndLoadsHalfASecondLaterWithTheClickHeard()
    {
        using var host = Open(FrontTest.Store(("soundfx", 0)));
        for (int i = 0; i < 4; i++) host.TapRef(AnimalSelectionScene.RightRect, 1280, 800);
        // Drops whatever the arrow taps played, so a click found below can only come from the hunt
        // button.
        host.Audio.Played.Clear();
        host.TapRef(AnimalSelectionScene.HuntRect, 1280, 800);
        // Four taps to the right bring the counter to 4, and that number is what gets stored.
        // BoardScene reads it back and activates the board with that index, which the last
        // assertion finds to be the eagle's.
        Assert.Equal(4, PrefStore.GetInt("SelectedAnimal"));
        Assert.Contains(host.Audio.Played, p => p.Contains("click"));
        // Still inside the delay, so the old scene has to be active; the load must then come
        // within the next 12 frames.
        host.RunSeconds(0.4f);
        Assert.Equal("AnimalSelection", SceneManager.ActiveSceneName);
        Assert.True(host.RunUntilScene("LevelSelection", 12));
        Assert.True(host.Scene!.FindIncludingInactive("EagleLevelSelection")!.ActiveSelf);
    }

    [Fact]
    public void BackGoesToTheMenuAtOnce()
    {
        using var host = Open();
        host.TapRef(AnimalSelectionScene.BackRect, 1280, 800);
        Assert.Equal("Newmenu", SceneManager.ActiveSceneName);
    }
}

public class ShopTests
{
    /// <summary>
    /// The shop's rectangles are tapped without scaling, so this window size has to match the
    /// pixels they are given in. Another size would need the conversion that TapRef does.
    /// </summary>
    private static HeadlessHost Open(MemoryPrefBackend store)
    {
        var host = new HeadlessHost(FrontTest.Catalog(), 1366, 768, prefs: store);
        host.Load("GunSelection");
        host.Run(2);
        return host;
    }

    private static void Next(HeadlessHost host, int times)
    {
        for (int i = 0; i < times; i++) host.Tap(GunSelectionScene.NextRect.X + 20, GunSelectionScene.NextRect.Y + 30);
    }

    private static void Tap(HeadlessHost host, ScreenRect r) => host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Cash minus what is left gives the price each row expects: 2500 for rifle 2, 10000 for rifle
    /// 5 and 15000 for rifle 7.
    /// </summary>
    [Theory]
    [InlineData(2, 2500, 0)]      // exactly the price
    [InlineData(5, 12000, 2000)]
    [InlineData(7, 20000, 5000)]
    public void EnoughCashBuysWithoutEquipping(int rifle, int cash, int left)
    {
        using var host = Open(FrontTest.Store(("Earnings", cash)));
        var shop = host.Scene!.FindObjectOfType<Gun_Select>()!;
        Next(host, rifle - 1);
        Assert.Equal(rifle, shop.no);
        Assert.True(shop.Gun1 is not null && !shop.Gun1.ActiveSelf);
        Tap(host, GunSelectionScene.BuyRect);
        Assert.Equal(left, PrefStore.GetInt("Earnings"));
        // Owning and equipping use separate keys: "Gun" followed by the number marks a rifle as
        // bought, while plain "Gun" holds the number of the equipped one. That one must stay at 1
        // until Equip is tapped.
        Assert.Equal(1, PrefStore.GetInt("Gun" + rifle));
        Assert.Equal(1, PrefStore.GetInt("Gun"));
        Assert.False(shop.coinbox);
        // Now owned: from the next pass Equip is offered where the price was, and equips.
        host.Step();
        Assert.Contains(Gui.Commands, c => c.Style == shop.equipStyle);
        Tap(host, GunSelectionScene.EquipRect);
        Assert.Equal(rifle, PrefStore.GetInt("Gun"));
        host.Step();
        Assert.Contains(Gui.Commands, c => c.Style == shop.equipedStyle);
    }

    [Fact]
    public void OneBelowThePriceOpensTheNoticeAndChangesNothing()
    {
        var store = FrontTest.Store(("Earnings", 2499));
        using var host = Open(store);
        var shop = host.Scene!.FindObjectOfType<Gun_Select>()!;
        Next(host, 1);
        // Counted after moving to the rifle, so only the buy tap is measured. Comparing the count
        // also catches a write that stores the same value again, which reading the keys would
        // miss.
        int writes = store.Writes;
        Tap(host, GunSelectionScene.BuyRect);
        Assert.True(shop.coinbox);
        Assert.Equal(writes, store.Writes);
        Assert.Equal(2499, PrefStore.GetInt("Earnings"));
        Assert.False(PrefStore.HasKey("Gun2"));
        host.Step();
        // Under the notice there are no arrows or back button; close brings them back.
        Assert.DoesNotContain(Gui.Commands, c => c.Style == shop.nextbtn || c.Style == shop.backbtn);
        Tap(host, GunSelectionScene.CloseRect);
        Assert.False(shop.coinbox);
    }

    [Fact]
    public void AFreshStoreShowsTheFirstRifleEquippedAndNoPreviousArrow()
    {
        using var host = Open(FrontTest.Store());
        var shop = host.Scene!.FindObjectOfType<Gun_Select>()!;
        Assert.Equal(1, PrefStore.GetInt("Gun"));
        Assert.Contains(Gui.Commands, c => c.Style == shop.equipedStyle);
        Assert.DoesNotContain(Gui.Commands, c => c.Style == shop.previousbtn || c.Style == shop.buyStyle1);
        Assert.True(shop.Gun1!.ActiveSelf);
        Assert.False(shop.Gun8!.ActiveSelf);
        // More taps than there are rifles to show: the number stops at 7, and the next arrow is
        // gone there.
        Next(host, 10);
        Assert.Equal(7, shop.no);
        Assert.DoesNotContain(Gui.Commands, c => c.Style == shop.nextbtn);
    }

    [Fact]
    public void BackReturnsToTheMenuAfterItsSound()
    {
        using var host = Open(FrontTest.Store());
        Tap(host, GunSelectionScene.BackRect);
        // The shop must still be active after 0.3 seconds, unlike the animal screen, whose back
        // button changes the scene within the tap.
        host.RunSeconds(0.3f);
        Assert.Equal("GunSelection", SceneManager.ActiveSceneName);
        Assert.True(host.RunUntilScene("Newmenu", 12));
    }
}

public class DirectStartTests
{
    [Theory]
    [InlineData("Level5", "Staglevel3", true)]
    [InlineData("Level1", "Boarlevel7", true)]   // the scene is not checked against the row
    [InlineData("Newmenu", "Staglevel3", false)]
    public void OneFlagOnAnEnvironmentSceneHandsOverItsMission(string scene, string flag, bool applied)
    {
        // Static fields keep what an earlier test left. Without this reset the Newmenu row, which
        // expects 0 and null, could fail, and the other rows could pass on old values.
        Game.Level.DragonCounter.totalanimals = 0; Game.Level.GUI_Controller.time_Limit = 0; Game.Level.GUI_Controller.hint = null;
        // Earnings is set as well, to show that a key which is no level flag does not count as a
        // second one.
        Assert.Equal(applied, DirectStart.Apply(scene, new Dictionary<string, int> { [flag] = 1, ["Earnings"] = 5000 }));
        var row = LevelTable.ByFlag(flag)!;
        Assert.Equal(applied ? row.Kills : 0, Game.Level.DragonCounter.totalanimals);
        Assert.Equal(applied ? row.Seconds : 0, Game.Level.GUI_Controller.time_Limit);
        Assert.Equal(applied ? row.Hint : null, Game.Level.GUI_Controller.hint);
    }

    /// <summary>A board mission's flag with its own scene hands over that mission as the board's play button would.</summary>
    [Theory]
    [InlineData("Level9", "Bear_Snow_Level1", 21)]
    [InlineData("Level6", "Wolflevel1", 6)]     // a career flag's name, but the board's scene: the mission
    [InlineData("Level8", "Staglevel1", 8)]
    [InlineData("Level1", "BearLevel1", 1)]
    public void ABoardFlagWithItsSceneHandsOverTheMission(string scene, string flag, int mission)
    {
        Assert.True(DirectStart.Apply(scene, new Dictionary<string, int> { [flag] = 1 }));
        var row = MissionTable.Row(mission);
        // Missions are numbered from 1 but LevelTime is indexed from 0, so mission 21 takes its
        // time from LevelTime[20].
        Assert.Equal((row.Kills, MissionTable.LevelTime[mission - 1], row.Reward, row.Hint),
            (Game.Level.DragonCounter.totalanimals, Game.Level.GUI_Controller.time_Limit, Game.Level.GUI_Controller.Reward, Game.Level.GUI_Controller.hint));
        Assert.Equal(mission, Game.Progress.BoardProgress.missionInPlay);
        // The started flag must read 1 and the other keys of its group 0, so no earlier choice
        // within the group stays set beside it.
        Assert.All(row.GroupKeys, k => Assert.Equal(k == flag ? 1 : 0, Core.Prefs.PrefStore.GetInt(k)));
    }

    /// <summary>The stored graphics choice is in effect before a directly started scene places its plants.</summary>
    [Fact]
    public void ADirectStartBuildsTheSceneAtTheStoredQuality()
    {
        int Plants(string quality)
        {
            using var host = new HeadlessHost(Game.GameSetup.Install());
            Core.Prefs.PrefStore.SetInt("Graphics", quality == "high" ? 1 : 0);
            // Quality is given the opposite number to Graphics before Apply runs, and Load comes
            // last. The plant count thus depends on which of the two is in effect when the scene
            // is built.
            Core.Render.RenderSettings.Quality = quality == "high" ? 0 : 1;
            DirectStart.Apply("Level1", new Dictionary<string, int> { ["Graphics"] = quality == "high" ? 1 : 0 });
            host.Load("Level1");
            return host.Scene!.FindObjectsOfType<Core.Render.InstancedRenderer>(includeInactive: true).Sum(r => r.Instances.Count);
        }
        int low = Plants("low"), high = Plants("high");
        // The low setting must place less than 70 % of the plants of the high one: against 1000,
        // 690 passes and 710 fails.
        Assert.True(low < high * 0.7f, $"low {low}, high {high} plants");
    }

    [Fact]
    public void NoneOrTwoFlagsHandOverNothing()
    {
        Game.Level.DragonCounter.totalanimals = 0;
        // A key stored as 0 does not count as set, and two set flags do not single out a mission.
        // Refused calls must also leave the counter untouched, which the last line checks.
        Assert.False(DirectStart.Apply("Level5", new Dictionary<string, int> { ["Staglevel3"] = 0 }));
        Assert.False(DirectStart.Apply("Level5", new Dictionary<string, int> { ["Staglevel3"] = 1, ["RabbitLevel1"] = 1 }));
        Assert.False(DirectStart.Apply("Level5", new Dictionary<string, int> { ["staglevel3"] = 1 }));   // keys are case-sensitive
        Assert.Equal(0, Game.Level.DragonCounter.totalanimals);
    }

    [Theory]
    [InlineData("Level8", "Lionlevel1", 11)]
    [InlineData("Level9", "Stag_Snow_Level1", 20)]
    public void OneMissionFlagOnAMissionSceneHandsOverThatMission(string scene, string flag, int number)
    {
        Game.Level.DragonCounter.totalanimals = 0; Game.Level.GUI_Controller.time_Limit = 0;
        Assert.True(DirectStart.Apply(scene, new Dictionary<string, int> { [flag] = 1 }));
        var row = MissionTable.Row(number);
        // Ties the number of the row to its flag first, so the values compared next are known to
        // come from the right table entry.
        Assert.Equal(flag, row.Flag);
        Assert.Equal(row.Kills, Game.Level.DragonCounter.totalanimals);
        Assert.Equal(MissionTable.LevelTime[number - 1], Game.Level.GUI_Controller.time_Limit);
        // A flag of another board's scene, or two of this one's, is no mission the board could start.
        Game.Level.DragonCounter.totalanimals = 0;
        // BearLevel1 is mission 1 and belongs to Level1, so both scenes of this theory refuse it.
        // The counter was set back to 0 because the successful call above had filled it.
        Assert.False(DirectStart.Apply(scene, new Dictionary<string, int> { ["BearLevel1"] = 1 }));
        Assert.False(DirectStart.Apply("Level8", new Dictionary<string, int> { ["Lionlevel1"] = 1, ["Lionlevel2"] = 1 }));
        Assert.Equal(0, Game.Level.DragonCounter.totalanimals);
    }
}
