using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Rifle;
using Timberline.Game.Scenes;
using Xunit;

namespace Timberline.Tests.Frontend;

/// <summary>One player's evening, tapped through on the headless host at the screens' own rectangles.</summary>
public class WholeLoopTests
{
    // The mission HUD's reference size and its start and Next buttons.
    private const float HudW = 1024f, HudH = 728f;
    private static readonly ScreenRect HudStart = new(150, HudH - 180, 200, 64);
    private static readonly ScreenRect HudNext = new(HudW / 2 + 200, HudH - 170, 200, 75);

    private static void TapBoardLevel(HeadlessHost host, int n)
    {
        var at = LevelBoard.LevelCorner(n);
        host.TapRef(new ScreenRect(at.X, at.Y, 100, 100), 1024, 600);
    }

    private static void HuntStagLevelThree(HeadlessHost host)
    {
        host.TapRef(NewmenuScene.PlayRect, 1280, 800);
        Assert.True(host.RunUntilScene("AnimalSelection", 5));
        host.TapRef(AnimalSelectionScene.HuntRect, 1280, 800);
        Assert.True(host.RunUntilScene("LevelSelection", 60));
        Assert.Equal(0, PrefStore.GetInt("SelectedAnimal"));
        TapBoardLevel(host, 3);
        Assert.True(host.RunUntilScene("Level5", 5));
        Assert.Equal(1, PrefStore.GetInt("Staglevel3"));
        Assert.Equal((2, 15, "Hunt Two Stag's by sniper gun."), (DragonCounter.totalanimals, GUI_Controller.time_Limit, GUI_Controller.hint));
    }

    [Fact]
    public void StartToSecondRifle()
    {
        // A player who has opened stag level 3 and saved up nearly enough for the second rifle.
        var store = FrontTest.Store(("StagLevelCompleted", 3), ("Earnings", 3900));
        using var host = new HeadlessHost(FrontTest.Catalog(), 1280, 800, prefs: store);

        // First run: the consent gate, then seven seconds of splash.
        host.Load(GameScenes.Startup);
        host.Run(2);
        host.TapRef(StartupScene.AgreeRect, 1280, 800);
        Assert.Equal(1, PrefStore.GetInt("LoginUser"));
        Assert.True(host.RunUntilScene("Newmenu", 7 * 60 + 10));
        host.Run(2);

        // Menu, animal (the stag), board, the level.
        HuntStagLevelThree(host);

        // The hunt: the briefing's start, two kills through the counters, the success screen, Next.
        host.Run(2);
        host.TapRef(HudStart, HudW, HudH);
        var controller = host.Scene!.FindObjectOfType<GUI_Controller>()!;
        Assert.True(host.RunUntil(() => !controller.start, 120), "the briefing did not end");
        DragonCounter.killedanimals += 2;
        Assert.True(host.RunUntil(() => GUI_Controller.missionsuccess, 4 * 60), "the mission was not won");
        host.RunSeconds(1);
        int cash = PrefStore.GetInt("Earnings");
        int price = Gun_Select.Catalogue[1].Price;
        Assert.True(cash >= price, $"earnings after the win: {cash}");
        Assert.Equal(4, PrefStore.GetInt("StagLevelCompleted"));
        host.TapRef(HudNext, HudW, HudH);
        Assert.True(host.RunUntilScene("LevelSelection", 120));

        // The stag board now opens level 4, and every flag is cleared again.
        host.Run(2);
        var board = host.Scene!.FindObjectOfType<StagLevelSelection>()!;
        Assert.Equal(4, board.completedlevels);
        Assert.Contains(Gui.Commands, c => c.Style == board.levelstyle4);
        Assert.DoesNotContain(Gui.Commands, c => c.Style == board.levelstyle5);
        Assert.Equal(0, PrefStore.GetInt("Staglevel3"));

        // Back to the menu and into the shop: rifle 2 bought with the earnings and equipped.
        host.Tap(120 * 1280 / 1024f, 560 * 800 / 600f);
        Assert.True(host.RunUntilScene("AnimalSelection", 120));
        host.TapRef(AnimalSelectionScene.BackRect, 1280, 800);
        Assert.True(host.RunUntilScene("Newmenu", 5));
        host.Run(2);
        host.TapRef(NewmenuScene.WeaponRect, 1280, 800);
        Assert.True(host.RunUntilScene("GunSelection", 5));
        host.Run(2);
        host.TapRef(GunSelectionScene.NextRect, 1366, 768);
        host.TapRef(GunSelectionScene.BuyRect, 1366, 768);
        Assert.Equal(1, PrefStore.GetInt("Gun2"));
        Assert.Equal(cash - price, PrefStore.GetInt("Earnings"));
        Assert.Equal(1, PrefStore.GetInt("Gun"));
        host.Step();
        host.TapRef(GunSelectionScene.EquipRect, 1366, 768);
        Assert.Equal(2, PrefStore.GetInt("Gun"));
        host.TapRef(GunSelectionScene.BackRect, 1366, 768);
        Assert.True(host.RunUntilScene("Newmenu", 60));
        host.Run(2);

        // The next hunt carries rifle 2.
        HuntStagLevelThree(host);
        host.Run(2);
        var holder = host.Scene!.FindObjectOfType<GunHanddle>()!;
        Assert.Equal(1, holder.GunIndex);
        Assert.Same(holder.Guns[1], holder.CurrentGun);
        Assert.True(holder.CurrentGun!.Node.ActiveInHierarchy);
    }
}

/// <summary>A new player's first evening on the mission board, from the very first start.</summary>
public class MissionBoardClimbTests
{
    private const float HudW = 1024f, HudH = 728f;
    private static readonly ScreenRect HudHome = new(HudW / 2 - 300, HudH - 170, 200, 75);

    private static void OpenBoard(HeadlessHost host)
    {
        host.TapRef(MissionBoardEntry.MissionsRect, 1280, 800);
        Assert.True(host.RunUntilScene("Game", 5));
        host.Run(2);
    }

    /// <summary>
    /// Start-up seeds the switches on the menu the player reaches, so the rifle is heard; mission 1 won
    /// through the board's own buttons puts mission 2 on the map with its price, still to be bought.
    /// </summary>
    [Fact]
    public void FirstMissionWonOpensTheSecondOnTheMap()
    {
        using var host = new HeadlessHost(FrontTest.Catalog(), 1280, 800);
        host.Load(GameScenes.Startup);
        host.Run(2);
        host.TapRef(StartupScene.AgreeRect, 1280, 800);
        Assert.True(host.RunUntilScene("Newmenu", 7 * 60 + 10));
        host.Run(2);
        Assert.Equal((1, 1, 0), (PrefStore.GetInt("FX"), PrefStore.GetInt("Music"), PrefStore.GetInt("soundfx")));

        OpenBoard(host);
        var board = host.Scene!.FindObjectOfType<SelectLevelScript>()!;
        Assert.DoesNotContain(Gui.Commands, c => c.Style == board.levelstyle2);
        host.TapRef(SelectLevelScript.MapButton(1), 1024, 768);
        host.TapRef(SelectLevelScript.ActionRect(), 1024, 768);
        Assert.True(host.RunUntilScene("Level1", 5));

        var hunter = new Game.Autoplay.AutoHunter();
        host.InputSource = hunter;
        Assert.True(host.RunUntil(() => hunter.Done, 60 * 60), hunter.Status);
        Assert.True(GUI_Controller.missionsuccess, $"mission 1 lost: health {PlayerHealth.playerhealth}");
        Assert.Contains(host.Audio.Played, n => n.StartsWith("shot", StringComparison.Ordinal));
        host.InputSource = null;
        host.Run(2);
        Assert.Equal(3, PrefStore.GetInt("LastLevel"));

        host.TapRef(HudHome, HudW, HudH);
        Assert.True(host.RunUntilScene("Newmenu", 120));
        host.Run(2);
        OpenBoard(host);
        board = host.Scene!.FindObjectOfType<SelectLevelScript>()!;
        Assert.Contains(Gui.Commands, c => c.Style == board.levelstyle2);
        Assert.DoesNotContain(Gui.Commands, c => c.Style == board.levelstyle3);
        Assert.Same(board.map1, Gui.Commands.First(c => c.Kind == GuiCommandKind.Texture).Texture);
        host.TapRef(SelectLevelScript.MapButton(2), 1024, 768);
        host.Step();
        Assert.Contains(Gui.Commands, c => c.Text == " 1000" && c.Style == board.buytyle);
        Assert.Equal(0, PrefStore.GetInt("Level2"));
    }

    /// <summary>The marker only climbs: a replayed earlier mission and a career win leave it where it is.</summary>
    [Theory]
    [InlineData(9, "M1", 9)]        // mission 1 again, the board further on already
    [InlineData(3, "M2", 4)]
    [InlineData(5, "Staglevel1", 5)] // a career level in one of the board's scenes
    [InlineData(0, "M25", 27)]
    public void WinsRaiseTheMarkerOnlyForBoardMissions(int before, string won, int after)
    {
        using var host = new HeadlessHost(FrontTest.Catalog(), 1280, 800);
        PrefStore.SetInt("LastLevel", before);
        var (scene, _) = Timberline.Tests.Autoplay.MissionBoardSurvey.HandOver(won);
        host.Load(scene);
        host.Step();
        host.Scene!.FindObjectOfType<GUI_Controller>()!.PressStart();
        host.RunSeconds(1f);
        DragonCounter.killedanimals = DragonCounter.totalanimals;
        Assert.True(host.RunUntil(() => GUI_Controller.missionsuccess, 4 * 60));
        host.Run(2);
        Assert.Equal(after, PrefStore.GetInt("LastLevel"));
    }
}
