/*
 * Drives the mission board scene "Game" on a headless host with taps and key presses, then checks
 * the board component, the stored preferences, the drawn GUI commands and the active scene. Most
 * tests start from Board, which seeds the preferences before the scene loads, and then go through
 * TapMission to open a card and TapAction to press its button. PrefStore, Gui.Commands,
 * SceneManager and the mission counters are reached statically, so they are read while the host
 * that filled them is still alive. BusyRecordingPlatform wraps the test platform so that a busy
 * indicator can be checked after the load that showed it.
 */
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Progress;

namespace Timberline.Tests.Frontend;

public class MissionBoardTests
{
    private const float W = 1024f, H = 768f;

    /// <summary>The board on "Game" at its own reference size, the mission scenes as empty fixtures.</summary>
    private static HeadlessHost Board(params (string key, int value)[] prefs)
    {
        // The window has the same 1024 x 768 size that the taps pass as their reference, so board
        // rectangles and window pixels match one to one. The caller owns the returned host and
        // disposes it.
        var host = new HeadlessHost(FrontTest.Catalog(
            ("Level1", FrontTest.Empty), ("Level3", FrontTest.Empty), ("Level6", FrontTest.Empty),
            ("Level8", FrontTest.Empty), ("Level9", FrontTest.Empty), ("Newmenu", FrontTest.Empty)), (int)W, (int)H, prefs: FrontTest.Store(prefs),
            platform: new BusyRecordingPlatform());
        host.Load("Game");
        host.Run(2);
        return host;
    }

    /// <summary>
    /// Looks the component up in the current scene on each call; after a scene change an earlier
    /// result belongs to the scene that was left.
    /// </summary>
    private static SelectLevelScript Script(HeadlessHost host) => host.Scene!.FindObjectOfType<SelectLevelScript>()!;

    /// <summary>
    /// Taps the place where button k belongs whether or not the board draws it, so a tap on a
    /// hidden mission simply opens no card.
    /// </summary>
    private static void TapMission(HeadlessHost host, int k) => host.TapRef(SelectLevelScript.MapButton(k), W, H);
    /// <summary>
    /// The card has one action button: it buys a locked mission and plays an open one, so the
    /// stored "Level" + k flag decides what this tap does.
    /// </summary>
    private static void TapAction(HeadlessHost host) => host.TapRef(SelectLevelScript.ActionRect(), W, H);

    [Theory]
    [InlineData(0, 1)]      // nothing won yet: mission 1 only
    [InlineData(5, 4)]      // mission 5 needs "LastLevel" 6
    [InlineData(6, 5)]
    [InlineData(40, 25)]
    public void OnlyMissionsBelowTheLastLevelMarkAreOnTheMap(int lastLevel, int shown)
    {
        // A new host for each mission keeps a card opened by one tap from affecting the next.
        // Mission k is expected when it is below the mark, with mission 1 as the floor and 25 as
        // the ceiling: mark 6 shows 1 to 5, mark 0 shows 1.
        for (int k = 1; k <= 25; k++)
        {
            using var host = Board(("LastLevel", lastLevel));
            TapMission(host, k);
            var board = Script(host);
            // Both parts are needed: a card that opened for a neighbouring mission would set
            // leveldes but leave a different levelchoose.
            bool opened = board.leveldes && board.levelchoose == k;
            Assert.True(opened == (k <= shown), $"mission {k} at LastLevel {lastLevel}: opened={opened}");
        }
    }

    /// <summary>The map the board draws as missions are won (the marker a win of mission k leaves is k + 2).</summary>
    [Theory]
    [InlineData(0, 1)] [InlineData(4, 1)] [InlineData(5, 2)] [InlineData(14, 2)] [InlineData(15, 3)] [InlineData(19, 3)] [InlineData(20, 4)] [InlineData(25, 4)]
    public void TheMapFollowsTheMissionsWon(int won, int map)
    {
        // Zero wins has no marker to compute, so it is stored as 0. Otherwise the marker comes
        // from the game's own rule: 5 wins give 7, for which the second map is expected.
        using var host = Board(("LastLevel", won == 0 ? 0 : Game.Progress.BoardProgress.LastLevelAfterWin(won)));
        var board = Script(host);
        var expected = new[] { board.map1, board.map2, board.map3, board.map4 }[map - 1];
        // Relies on the map being the first texture drawn in the frame; drawing another texture
        // before it would break this check.
        Assert.Same(expected, Gui.Commands.First(c => c.Kind == GuiCommandKind.Texture).Texture);
    }

    [Theory]
    [InlineData(2, 1000, false, 1000)]   // a balance equal to the price is not enough
    [InlineData(2, 999, false, 999)]
    [InlineData(2, 1001, true, 1)]
    [InlineData(25, 15000, false, 15000)]
    [InlineData(25, 15001, true, 1)]
    [InlineData(11, 0, false, 0)]
    public void UnlockingSpendsThePriceOnlyFromMoreThanThePrice(int k, int cash, bool unlocked, int left)
    {
        // A mark of 30 puts all 25 missions on the map, so the balance alone decides. Mission 2
        // costs 1000: a balance of 1001 buys it and leaves 1, while exactly 1000 is refused and
        // stays whole.
        using var host = Board(("LastLevel", 30), ("Earnings", cash));
        TapMission(host, k);
        TapAction(host);
        var board = Script(host);
        string key = "Level" + k;
        Assert.Equal(unlocked ? 1 : 0, PrefStore.GetInt(key));
        Assert.Equal(left, PrefStore.GetInt("Earnings"));
        Assert.Equal(unlocked, board.buypopup);
        // The two outcomes exclude each other: a purchase raises buypopup, a refusal raises
        // coinbox.
        Assert.Equal(!unlocked, board.coinbox);
        // A second press changes nothing more.
        TapAction(host);
        Assert.Equal(left, PrefStore.GetInt("Earnings"));
    }

    [Fact]
    public void AfterAnUnlockThePopupShowsTwoSecondsThenTheCardComesBackWithItsPlayButton()
    {
        // Mission 12 costs 4000, which leaves the 1000 checked further down. The two other flags
        // start at 1 so that their clearing at launch can be seen.
        using var host = Board(("LastLevel", 30), ("Earnings", 5000), ("Staglevel1", 1), ("Lionlevel1", 1));
        TapMission(host, 12);
        TapAction(host);
        var board = Script(host);
        // 1.8 seconds and then 0.4 more bracket the two-second popup: still up at 1.8, gone at
        // 2.2.
        host.RunSeconds(1.8f);
        Assert.True(board.buypopup);
        Assert.False(board.leveldes);
        host.RunSeconds(0.4f);
        Assert.False(board.buypopup);
        Assert.True(board.leveldes);
        Assert.Contains(Gui.Commands, c => c.Style == board.playstyle);
        // Closing the card within the next two seconds leaves it closed.
        host.TapRef(SelectLevelScript.BackRect, W, H);
        // Waits longer than the popup's two seconds, so a timer still running from the purchase
        // would have reopened the card by now.
        host.RunSeconds(2.5f);
        Assert.False(board.leveldes);

        // "Level12" is 1 since the purchase, so the same button now plays the mission instead of
        // charging again.
        TapMission(host, 12);
        TapAction(host);
        host.Run(2);
        Assert.Equal("Level8", SceneManager.ActiveSceneName);
        Assert.Equal(1000, PrefStore.GetInt("Earnings"));
        // The whole group is written: its own flag 1, every other 0.
        foreach (var key in MissionTable.Groups['B']) Assert.Equal(key == "Lionlevel2" ? 1 : 0, PrefStore.GetInt(key));
        Assert.Equal(2, DragonCounter.totalanimals);
        // LevelTime is indexed from zero, so entry 11 belongs to mission 12.
        Assert.Equal(MissionTable.LevelTime[11], GUI_Controller.time_Limit);
        Assert.Equal(2000, GUI_Controller.Reward);
        Assert.Equal("Hunt Two Lion by Sniper Gun.", GUI_Controller.hint);
        Assert.Equal(BusyStyle.Large, ((BusyRecordingPlatform)host.Platform).LastShown);
    }

    [Fact]
    public void ClosingTheCashPopupReturnsToTheMapNotTheCard()
    {
        // 100 is below mission 3's price of 1200, so the action button has to end in the cash
        // popup.
        using var host = Board(("LastLevel", 30), ("Earnings", 100));
        TapMission(host, 3);
        TapAction(host);
        var board = Script(host);
        Assert.True(board.coinbox);
        host.TapRef(SelectLevelScript.CashCloseRect(), W, H);
        Assert.False(board.coinbox);
        Assert.False(board.leveldes);
        Assert.Equal(100, PrefStore.GetInt("Earnings"));
        Assert.Equal(0, PrefStore.GetInt("Level3"));
    }

    [Theory]
    [InlineData(1, "Level1", "BearLevel1", 'A')]
    [InlineData(8, "Level8", "Staglevel1", 'B')]
    [InlineData(15, "Level3", "Staglevel1Night", 'C')]
    [InlineData(5, "Level6", "Bearlevel2", 'D')]
    [InlineData(24, "Level9", "Bear_Snow_Level2", 'E')]
    public void PlayingAnOpenMissionLoadsItsSceneWithItsFlagGroup(int k, string scene, string flag, char group)
    {
        // Starting with all flags at 1 makes both effects visible: the played group must gain
        // zeros, and a stray write to another group would show as a lost 1.
        var all = MissionTable.Groups.Values.SelectMany(g => g).Select(key => (key, 1)).ToList();
        all.Add(("LastLevel", 30));
        // Mission 1 is open without a purchase, so it gets no unlock flag; the others need theirs
        // at 1 or the action button would try to buy.
        if (k > 1) all.Add(("Level" + k, 1));
        using var host = Board(all.ToArray());
        TapMission(host, k);
        TapAction(host);
        host.Run(2);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        // The launch writes the whole group, one flag at 1 and the rest at 0. A key that another
        // group also lists follows this rule, which is why the check below removes such keys with
        // Except.
        foreach (var key in MissionTable.Groups[group]) Assert.Equal(key == flag ? 1 : 0, PrefStore.GetInt(key));
        // Keys of the other groups are left as they were.
        foreach (var (g, keys) in MissionTable.Groups)
            if (g != group) foreach (var key in keys.Except(MissionTable.Groups[group])) Assert.Equal(1, PrefStore.GetInt(key));
        Assert.Equal(0, GUI_Controller.adcount);
        Assert.Equal(k == 8 ? BusyStyle.Small : BusyStyle.Large, ((BusyRecordingPlatform)host.Platform).LastShown);
    }

    [Fact]
    public void BackWaitsASecondForItsClickOnlyWithEffectsOn()
    {
        using (var host = Board(("FX", 1)))
        {
            host.TapRef(SelectLevelScript.BackRect, W, H);
            // 50 frames stay short of the one-second wait at 60 frames a second; the 20 allowed
            // next carry the total to 70, past the 60 needed.
            host.Run(50);
            Assert.Equal("Game", SceneManager.ActiveSceneName);
            Assert.True(host.RunUntilScene("Newmenu", 20));
            Assert.Contains("click", host.Audio.Played);
        }
        using (var host = Board(("FX", 0)))
        {
            host.TapRef(SelectLevelScript.BackRect, W, H);
            // With effects off there is no wait, so a single frame is enough to reach the menu.
            host.Step();
            Assert.Equal("Newmenu", SceneManager.ActiveSceneName);
            Assert.DoesNotContain("click", host.Audio.Played);
        }
    }

    [Fact]
    public void EscapeClosesWhatIsOpenThenLeavesTheBoard()
    {
        using var host = Board(("LastLevel", 30), ("Earnings", 10));
        var board = Script(host);
        TapMission(host, 4);
        TapAction(host);
        Assert.True(board.coinbox);
        host.PressKey(Timberline.Core.Input.Key.Escape);
        // One Escape has to clear the cash popup and the card together; if the card stayed behind,
        // the next press would close it instead of leaving.
        Assert.False(board.coinbox || board.leveldes);
        TapMission(host, 4);
        host.PressKey(Timberline.Core.Input.Key.Escape);
        Assert.False(board.leveldes);
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        // With nothing open any more, the same key now leaves for the menu.
        host.PressKey(Timberline.Core.Input.Key.Escape);
        Assert.True(host.RunUntilScene("Newmenu", 5));
    }

    [Fact]
    public void TheMainMenusMissionsButtonOpensTheBoard()
    {
        using var host = new HeadlessHost(FrontTest.Catalog(), 1280, 800, prefs: FrontTest.Store());
        host.Load("Newmenu");
        host.Run(2);
        host.TapRef(Timberline.Game.Scenes.MissionBoardEntry.MissionsRect, 1280, 800);
        Assert.True(host.RunUntilScene("Game", 10));
        host.Run(2);
        Assert.NotNull(host.Scene!.FindObjectOfType<SelectLevelScript>());
    }

    [Fact]
    public void TheMissionTableAsTheBoardShowsIt()
    {
        Assert.Equal(25, MissionTable.Rows.Count);
        Assert.Equal(25, MissionTable.LevelTime.Count);
        // Row 1 is skipped because mission 1 is not bought; the remaining 24 keys run from
        // "Level2" to "Level25".
        Assert.Equal(Enumerable.Range(2, 24).Select(k => "Level" + k), MissionTable.Rows.Skip(1).Select(r => r.UnlockKey));
        // Compared in order because the prices do not rise steadily: mission 17 costs 7500 and
        // mission 18 only 6500.
        Assert.Equal([1000, 1200, 1400, 1600, 1900, 2200, 2200, 2500, 2800, 3200, 4000, 4500, 5500, 6500, 6500, 7500, 6500, 7500, 8000, 8500, 9500, 11000, 13000, 15000],
            MissionTable.Rows.Skip(1).Select(r => r.Price));
        // A launch writes the keys of the mission's group, so a flag outside its own group would
        // not be set to 1 by that write.
        Assert.All(MissionTable.Rows, r => Assert.Contains(r.Flag, r.GroupKeys));
        // Row takes the mission number counted from 1, unlike the zero-based LevelTime list.
        Assert.Equal("Hunt One Flying Duck by sniper gun.", MissionTable.Row(3).Hint);
        Assert.Equal("Hunt Four Lion's by Sniper Gun.", MissionTable.Row(25).Hint);
    }
}

/// <summary>The test platform, remembering the last busy indicator asked for (a load hides it again).</summary>
internal sealed class BusyRecordingPlatform : IPlatform
{
    private readonly TestPlatform inner = new();
    /// <summary>
    /// Null until the first ShowBusy, and HideBusy does not clear it, whereas Busy follows the
    /// wrapped platform's current state.
    /// </summary>
    public BusyStyle? LastShown { get; private set; }
    public bool OpenUrl(string url) => inner.OpenUrl(url);
    public void Quit() => inner.Quit();
    public bool QuitRequested => inner.QuitRequested;
    public void ShowBusy(BusyStyle style) { LastShown = style; inner.ShowBusy(style); }
    public void HideBusy() => inner.HideBusy();
    public BusyStyle? Busy => inner.Busy;
    public int TargetFrameRate { get => inner.TargetFrameRate; set => inner.TargetFrameRate = value; }
    public IPermissionService Permissions => inner.Permissions;
    public string DataFolder => inner.DataFolder;
}
