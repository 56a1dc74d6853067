/*
 * Checks the figures drawn from the hunt log and the room that shows them. TrophyStatsTests feeds
 * a fixed set of hunts to TrophyStats and compares each figure with a sum worked out by hand.
 * TrophyRoomTests runs the menu and the room in a headless host, sends taps, keys, wheel and pad
 * input, and reads the resulting scene, room state and drawing commands. The room takes its hunts
 * from the static HuntRecorder, so a log has to be installed there before the room is loaded.
 */
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Scenes;
using Timberline.Game.Frontend;
using Timberline.Game.Progress;
using Timberline.Game.Scenes;
using Timberline.Tests.Frontend;

namespace Timberline.Tests.Progress;

public class TrophyStatsTests
{
    /// <summary>
    /// The shot number doubles as its time. A shot without a distance also gets null for the
    /// measurement after the zone, as a miss into nothing has neither.
    /// </summary>
    private static ShotEntry Shot(int n, int rifle, float? d, string target, string zone, string result) =>
        new(n, n, rifle, 1f, d, target, zone, d is null ? null : 0.3f, result);

    private static readonly HuntEntry[] Hunts =
    [
        new("Level5", "Staglevel3", HuntEntry.Won, 170, 770, 40f, 2,
        [
            Shot(1, 1, 80f, "stag", "head", ShotResults.Kill),
            Shot(2, 1, null, ShotTargets.Nothing, "", ShotResults.Miss),
            Shot(3, 1, 310f, "stag", "body", ShotResults.Kill),
        ]),
        new("Level5", "Staglevel3", HuntEntry.Won, 120, 890, 25f, 1, [Shot(1, 2, 60f, "stag", "body", ShotResults.Kill)]),
        // A lost hunt is never the fastest win, and a hit that did not kill is no trophy.
        new("Level1", "Wolflevel3", HuntEntry.Lost, 0, 890, 5f, 0,
        [
            Shot(1, 2, 50f, "wolf", "body", ShotResults.Hit),
            Shot(2, 2, 40f, ShotTargets.Ground, "", ShotResults.Miss),
        ]),
    ];

    [Fact]
    public void FiguresComeFromTheLog()
    {
        var t = new TrophyStats(Hunts, 4000);
        var stag = Assert.Single(t.Species);
        // The wolf was hit but not killed, so the stag is the only species. Its three kills are at
        // 80, 310 and 60 m, one of them to the head, hence a head share of 1/3.
        Assert.Equal(("stag", 3, 1, 310f), (stag.Species, stag.Kills, stag.HeadKills, stag.LongestShot!.Value));
        Assert.Equal(1f / 3f, stag.HeadShare, 3);
        Assert.Equal(new Dictionary<string, float> { ["Staglevel3"] = 25f }, t.FastestWins);
        // Rifle 1 struck with two of its three shots. Rifle 2 has one shot in the second hunt and
        // two in the third; the one into the ground has a distance but is still no hit.
        Assert.Equal([(1, 3, 2), (2, 3, 2)], t.Rifles.Select(r => (r.Rifle, r.Shots, r.Hits)));
        // Earned adds up the payments, 170 + 120 + 0 = 290, while the spent sum is the one passed
        // to the constructor.
        Assert.Equal((290, 4000, 3), (t.Earned, t.Spent, t.Hunts));
        // 60 m in the 50-75 m bar, 80 m in the next; 310 m is past the chart's end and counts in its last bar.
        Assert.Equal([0, 0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 1], t.KillDistances);
        Assert.Equal([Timberline.Game.Content.Species.Stag], t.Taken);
    }

    [Fact]
    public void SpentIsWhatTheOwnedRiflesAndBoughtMissionsCost()
    {
        // SpentFromStore reads the current preferences, so the host is created just to install
        // them. Gun4 is stored as 0, meaning not owned, and must add nothing; Gun3 is at index 2
        // of the catalogue.
        using var host = new HeadlessHost(FrontTest.Catalog(), prefs: FrontTest.Store(("Gun3", 1), ("Level2", 1), ("Gun4", 0)));
        int mission2 = MissionTable.Row(2).Price;
        Assert.Equal(Gun_Select.Catalogue[2].Price + mission2, TrophyStats.SpentFromStore());
    }
}

public class TrophyRoomTests
{
    private sealed class PadBack : IInputSource
    {
        /// <summary>
        /// East is down on even frames and up on odd ones, so any two frames in a row contain a new
        /// press, whichever frame the test has reached.
        /// </summary>
        public InputFrame NextInput(int frame) => new() { Gamepad = new GamepadState { Connected = true, East = frame % 2 == 0 } };
    }

    /// <summary>
    /// Leaves its log installed in the static HuntRecorder, so the caller has to put an empty one
    /// back as well as dispose the host.
    /// </summary>
    private static HeadlessHost MenuWithAStagTaken()
    {
        var log = new MemoryHuntLogStore();
        log.Append(new HuntEntry("Level5", "Staglevel3", HuntEntry.Won, 50, 650, 30f, 1,
            [new ShotEntry(1, 2f, 1, 4f, 150f, "stag", "head", 0.3f, ShotResults.Kill)]));
        HuntRecorder.Use(log);
        var host = new HeadlessHost(FrontTest.Catalog(), prefs: FrontTest.Store());
        host.Load("Newmenu");
        host.Run(2);
        return host;
    }

    [Fact]
    public void TheDistanceChartsScaleStaysOnItsBoard()
    {
        HuntRecorder.Use(new MemoryHuntLogStore());
        // The screen is exactly the room's own size, so the drawn rectangles can be compared with
        // the board's coordinates without scaling.
        using var host = new HeadlessHost(FrontTest.Catalog(), (int)TrophyRoom.W, (int)TrophyRoom.H, prefs: FrontTest.Store());
        host.Load(TrophyRoomScene.Name);
        host.Run(3);
        var scale = Core.Gui.Gui.Commands.Where(c => c.Kind == Core.Gui.GuiCommandKind.Text && c.Text!.EndsWith(" m", StringComparison.Ordinal)).ToList();
        Assert.Contains(scale, c => c.Text!.Contains('+'));
        // The cash and chart board spans 850 to 1250.
        Assert.All(scale, c => Assert.True(c.Rect.X >= 850 && c.Rect.XMax <= 1250, $"'{c.Text}' at {c.Rect}"));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("button")]
    [InlineData("pad")]
    public void TheMainMenuOpensTheRoomWithTheTrophiesTakenAndEveryWayLeadsBack(string way)
    {
        using var host = MenuWithAStagTaken();
        try
        {
            // TapRef takes the size its rectangle was laid out for: 1280 by 800 for the menu, the
            // room's W by H for the back button below.
            host.TapRef(TrophyRoomScene.MenuButtonRect, 1280, 800);
            Assert.True(host.RunUntilScene(TrophyRoomScene.Name, 30));
            host.Run(2);
            Assert.NotNull(host.Scene!.Find("Trophy Stag"));
            Assert.Null(host.Scene.Find("Trophy Wolf"));
            Assert.Equal(1, host.Scene.FindObjectOfType<TrophyRoom>()!.stats!.Species.Single().Kills);

            switch (way)
            {
                case "escape": host.PressKey(Key.Escape); break;
                case "button": host.TapRef(TrophyRoom.BackRect, TrophyRoom.W, TrophyRoom.H); break;
                default: host.InputSource = new PadBack(); host.Run(2); break;
            }
            Assert.True(host.RunUntilScene("Newmenu", 30));
        }
        finally { HuntRecorder.Use(new MemoryHuntLogStore()); }
    }

    [Fact]
    public void TheLevelListPagesWithKeysAndWheel()
    {
        var log = new MemoryHuntLogStore();
        // Three won levels more than one page holds, each under its own flag, make exactly two
        // pages.
        foreach (var flag in ProgressKeys.CareerFlags.Take(TrophyRoom.LevelsPerPage + 3))
            log.Append(new HuntEntry("Level5", flag, HuntEntry.Won, 10, 10, 30f, 1, []));
        HuntRecorder.Use(log);
        try
        {
            using var host = new HeadlessHost(FrontTest.Catalog(), prefs: FrontTest.Store());
            host.Load(TrophyRoomScene.Name);
            host.Run(2);
            var room = host.Scene!.FindObjectOfType<TrophyRoom>()!;
            Assert.Equal(2, room.LevelPages);
            host.PressKey(Key.Down);
            Assert.Equal(1, room.levelPage);
            // Page 1 is the last, so a second Down must stay there and neither wrap round nor run
            // past the end.
            host.PressKey(Key.Down);
            Assert.Equal(1, room.levelPage);
            // The wheel movement takes effect only in the next frame, hence the Step; a positive
            // turn goes back a page.
            host.Wheel(1f); host.Step();
            Assert.Equal(0, room.levelPage);
        }
        finally { HuntRecorder.Use(new MemoryHuntLogStore()); }
    }
}
