/*
 * Checks the level selection board against a hand-written table of six animals with eight levels
 * each. Rows turns the table into theory data, Board starts a headless host on the board for one
 * animal and progress, and TapLevel presses a level button. A press hands its mission over through
 * static fields and career flags in the preference store, then loads a scene, so the tests read
 * those three places back. Because the fields are static they outlive a host, and the tests reset
 * them where an old value could mislead.
 */
using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Progress;
using Xunit;

namespace Timberline.Tests.Frontend;

public class LevelBoardTests
{
    // The level table as the design gives it: board, level, flag, scene, kills, seconds, text, also cleared.
    private const string Table = """
        0|1|Staglevel1|Level6|2|23|Hunt Two Stag's by sniper gun.|RabbitLevel1,RabbitLevel2,RabbitLevel4,RabbitLevel6,RabbitLevel7
        0|2|Staglevel2|Level3|2|25|Hunt Two Stag's by sniper gun.|RabbitLevel1,RabbitLevel2,RabbitLevel4,RabbitLevel6,RabbitLevel7
        0|3|Staglevel3|Level5|2|15|Hunt Two Stag's by sniper gun.|
        0|4|Staglevel4|Level5|3|20|Hunt Three Stag's by sniper gun.|
        0|5|Staglevel5|Level3|4|25|Hunt Four Stag's by sniper gun.|
        0|6|Staglevel6|Level6|4|30|Hunt Four Stag's by sniper gun.|
        0|7|Staglevel7|Level5|7|35|Hunt Seven Stag's by sniper gun.|RabbitLevel1,RabbitLevel2,RabbitLevel4,RabbitLevel6,RabbitLevel7
        0|8|Staglevel8|Level3|7|40|Hunt Seven Stag's by sniper gun.|
        1|1|RabbitLevel1|Level5|1|25|Hunt One Rabbit by sniper gun.|Staglevel1,Staglevel2,Staglevel7
        1|2|RabbitLevel2|Level5|3|30|Hunt Three Rabbit by sniper gun.|Staglevel1,Staglevel2,Staglevel7
        1|3|RabbitLevel3|Level2|2|28|Hunt Two Rabbit by sniper gun.|
        1|4|RabbitLevel4|Level5|4|35|Hunt Four Rabbit by sniper gun.|Staglevel1,Staglevel2,Staglevel7
        1|5|RabbitLevel5|Level2|5|40|Hunt Five Rabbit by sniper gun.|
        1|6|RabbitLevel6|Level5|6|40|Hunt Six Rabbit by sniper gun.|Staglevel1,Staglevel2,Staglevel7
        1|7|RabbitLevel7|Level5|7|50|Hunt Seven Rabbit by sniper gun.|Staglevel1,Staglevel2,Staglevel7
        1|8|RabbitLevel8|Level2|8|60|Hunt Eight Rabbit by sniper gun.|
        2|1|Wolflevel1|Level4|2|23|Hunt Two Wolf's by sniper gun.|
        2|2|Wolflevel2|Level4|3|30|Hunt Three Wolf's by sniper gun.|
        2|3|Wolflevel3|Level1|2|30|Hunt Two Wolf's by sniper gun.|
        2|4|Wolflevel4|Level1|3|40|Hunt Three Wolf's by sniper gun.|
        2|5|Wolflevel5|Level6|5|40|Hunt Five Wolf's by sniper gun.|Staglevel3,Staglevel6
        2|6|Wolflevel6|Level1|5|40|Hunt Five Wolf's by sniper gun.|
        2|7|Wolflevel7|Level6|6|50|Hunt Six Wolf's by sniper gun.|Staglevel3,Staglevel6
        2|8|Wolflevel8|Level1|7|50|Hunt Seven Wolf's by sniper gun.|
        3|1|Boarlevel1|Level4|1|23|Hunt One Boar by sniper gun.|Wolflevel1,Wolflevel2
        3|2|Boarlevel2|Level4|2|25|Hunt Two Boar's by sniper gun.|Wolflevel1,Wolflevel2
        3|3|Boarlevel3|Level1|2|25|Hunt Two Boar's by sniper gun.|Wolflevel3,Wolflevel4,Wolflevel6,Wolflevel8
        3|4|Boarlevel4|Level4|4|30|Hunt Four Boar's by sniper gun.|Wolflevel1,Wolflevel2
        3|5|Boarlevel5|Level1|4|30|Hunt Four Boar by sniper gun.|Wolflevel3,Wolflevel4,Wolflevel6,Wolflevel8
        3|6|Boarlevel6|Level1|5|35|Hunt Five Boar by sniper gun.|Wolflevel3,Wolflevel4,Wolflevel6,Wolflevel8
        3|7|Boarlevel7|Level1|6|40|Hunt Six Boar by sniper gun.|Wolflevel3,Wolflevel4,Wolflevel6,Wolflevel8
        3|8|Boarlevel8|Level4|7|50|Hunt Seven Boar by sniper gun.|Wolflevel1,Wolflevel2
        4|1|Eaglelevel1|Level4|1|23|Hunt One Eagle by sniper gun.|
        4|2|Eaglelevel2|Level4|2|25|Hunt Two Eagle by sniper gun.|
        4|3|Eaglelevel3|Level4|4|35|Hunt Four Eagle by sniper gun.|
        4|4|Eaglelevel4|Level4|6|50|Hunt Six Eagle by sniper gun.|
        4|5|Eaglelevel5|Level2|4|40|Hunt Four Eagle by sniper gun.|
        4|6|Eaglelevel6|Level2|6|50|Hunt Six Eagle by sniper gun.|
        4|7|Eaglelevel7|Level4|8|50|Hunt Eight Eagle by sniper gun.|
        4|8|Eaglelevel8|Level2|8|50|Hunt Eight Eagle by sniper gun.|
        5|1|Ducklevel1|Level3|2|24|Hunt Two Duck's by sniper gun.|
        5|2|Ducklevel2|Level3|3|25|Hunt Three Duck's by sniper gun.|
        5|3|Ducklevel3|Level3|4|30|Hunt Four Duck's by sniper gun.|
        5|4|Ducklevel4|Level3|4|35|Hunt Four Duck's by sniper gun.|
        5|5|Ducklevel5|Level3|5|40|Hunt Five Duck's by sniper gun.|
        5|6|Ducklevel6|Level3|8|50|Hunt Eight Duck's by sniper gun.|
        5|7|Ducklevel7|Level3|6|60|Hunt Six Duck's by sniper gun.|
        5|8|Ducklevel8|Level3|10|60|Hunt Ten Duck's by sniper gun.|
        """;

    /// <summary>
    /// Each line is cut at the bars into eight parts. The outer split drops blank lines and trims
    /// the ends, but the inner split keeps empty parts on purpose: the row for Staglevel3 ends in a
    /// bar, so its p[7] is an empty string, and dropping it would make the index fail.
    /// </summary>
    public static IEnumerable<object[]> Rows() =>
        Table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l => l.Split('|')).Select(p => new object[]
        {
            int.Parse(p[0]), int.Parse(p[1]), p[2], p[3], int.Parse(p[4]), int.Parse(p[5]), p[6], p[7],
        });

    /// <summary>
    /// Indexed by animal number, 0 for the stag up to 5 for the duck. The order must match the
    /// first column of the table and FlagStems, because the same number picks from all three.
    /// </summary>
    internal static readonly string[] progressKeys =
        ["StagLevelCompleted", "RabbitLevelCompleted", "WolfLevelCompleted", "BoarLevelCompleted", "EagleLevelCompleted", "DuckLevelCompleted"];

    private static HeadlessHost Board(int animal, int progress, MemoryPrefBackend? store = null)
    {
        store ??= FrontTest.Store();
        store.Write("SelectedAnimal", animal);
        store.Write(progressKeys[animal], progress);
        // The board's own reference size, so taps are in its pixels.
        var host = new HeadlessHost(FrontTest.Catalog(
            ("LevelSelection", FrontTest.BoardScene),
            ("Level1", FrontTest.Empty), ("Level2", FrontTest.Empty), ("Level3", FrontTest.Empty),
            ("Level4", FrontTest.Empty), ("Level5", FrontTest.Empty), ("Level6", FrontTest.Empty)), 1024, 600, prefs: store);
        host.Load("LevelSelection");
        host.Run(2);
        return host;
    }

    /// <summary>
    /// Levels count from 1. The tap lands 50 pixels right of and below the button's corner, and
    /// needs no scaling because the host window has the board's reference size.
    /// </summary>
    private static void TapLevel(HeadlessHost host, int n)
    {
        var at = LevelBoard.LevelCorner(n);
        host.Tap(at.X + 50, at.Y + 50);
    }

    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(2, 5, 5)]    // the wolf board at 5: levels 1 to 5 open
    [InlineData(3, 9, 8)]    // all won
    [InlineData(4, 40, 8)]   // out of range still opens all
    public void OnlyEarnedLevelsOpen(int animal, int progress, int open)
    {
        for (int n = 1; n <= 8; n++)
        {
            // A press on an open level leaves the board, so each of the eight levels gets a new
            // host. With progress 0 on the wolf board, level 1 must load its scene and levels 2 to
            // 8 must stay put.
            using var host = Board(animal, progress);
            TapLevel(host, n);
            host.Run(2);
            bool loaded = SceneManager.ActiveSceneName != "LevelSelection";
            Assert.True(loaded == (n <= open), $"level {n} at progress {progress}: loaded={loaded}");
        }
    }

    [Fact]
    public void ALockedLevelShowsTheLockLook()
    {
        using var host = Board(2, 5);
        var board = host.Scene!.FindObjectOfType<WolfLevelSelection>()!;
        var drawn = Gui.Commands.Where(c => c.Style is not null).Select(c => c.Style!.Name).ToList();
        // Progress 5 opens levels 1 to 5 and leaves 6, 7 and 8, hence exactly three draws in the
        // locked style. Styles are compared by name, so level 5 must appear under its own style
        // and level 6 must not.
        Assert.Equal(3, drawn.Count(n => n == board.lockedstyle!.Name));
        Assert.Contains(board.levelstyle5!.Name, drawn);
        Assert.DoesNotContain(board.levelstyle6!.Name, drawn);
    }

    // The stored spelling of each board's flags (the rabbit's carries a capital L).
    private static readonly string[] FlagStems = ["Staglevel", "RabbitLevel", "Wolflevel", "Boarlevel", "Eaglelevel", "Ducklevel"];

    [Theory]
    [MemberData(nameof(Rows))]
    public void PressingALevelHandsOverItsMissionAndLoadsItsScene(int animal, int level, string flag, string scene, int kills, int seconds, string hint, string also)
    {
        var store = FrontTest.Store();
        // Every career flag up, so the press shows which ones it clears.
        var all = FlagStems.SelectMany(stem => Enumerable.Range(1, 8).Select(n => stem + n)).ToList();
        // The flags go in before Board runs, and the same store is passed on, so they are still up
        // when the level is pressed. Progress 8 then makes each row's level pressable.
        foreach (var f in all) store.Write(f, 1);
        using var host = Board(animal, 8, store);
        // No row holds -1 or a null hint, so values left by an earlier row cannot satisfy the
        // checks below.
        DragonCounter.totalanimals = -1; GUI_Controller.time_Limit = -1; GUI_Controller.hint = null;

        TapLevel(host, level);
        Assert.Equal(kills, DragonCounter.totalanimals);
        Assert.Equal(seconds, GUI_Controller.time_Limit);
        Assert.Equal(hint, GUI_Controller.hint);
        Assert.Equal(scene, SceneManager.ActiveSceneName);

        // Dropping empty entries turns an empty last column into an empty set rather than a set
        // holding one empty name.
        var cleared = also.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        string stem = FlagStems[animal];
        foreach (var f in all)
        {
            // The pressed flag stays 1. Flags of the same board, meaning the stem plus one digit,
            // go to 0, as do those in the last column, and the others keep their 1. Pressing
            // Staglevel1 leaves Staglevel1 at 1, clears Staglevel2 to Staglevel8 and RabbitLevel1,
            // and leaves RabbitLevel3 up because the row does not list it.
            int expected = f == flag ? 1 : f.StartsWith(stem, StringComparison.Ordinal) && f.Length == stem.Length + 1 || cleared.Contains(f) ? 0 : 1;
            Assert.True(expected == PrefStore.GetInt(f), $"{f} after pressing {flag}");
        }
        // The table of the game agrees row for row.
        var row = LevelTable.Row(animal, level);
        Assert.Equal((flag, scene, kills, seconds, hint), (row.Flag, row.Scene, row.Kills, row.Seconds, row.Hint));
        // Compared as sets, so the order of names in either table does not matter.
        Assert.Equal(cleared, row.AlsoCleared.ToHashSet());
    }

    /// <summary>
    /// The second number is an upper limit on the wait, to which the test adds two frames: 3 with
    /// the sound off, 62 with it on.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 60)]
    public void BackRequestsAnAdvertAndReturnsToTheAnimals(int soundfx, int framesAtMost)
    {
        var store = FrontTest.Store(("soundfx", soundfx));
        using var host = Board(0, 1, store);
        // The board reaches the advert manager through a static field, so the test puts its own
        // component there and counts the requests on it. The count is read straight after the tap,
        // before the scene changes.
        var ads = Game.Ads.AdManager.instence = host.Scene!.CreateNode("adm").AddComponent<Game.Ads.AdManager>();
        host.Tap(120, 560);
        Assert.Equal(1, ads.InterstitialRequests);
        Assert.True(host.RunUntilScene("AnimalSelection", framesAtMost + 2));
        // The static field would otherwise keep pointing at a component of this test's scene after
        // the host is gone.
        Game.Ads.AdManager.instence = null;
    }

    [Fact]
    public void TheBackButtonIsTheSizeOfItsPictureAndItsFocusStaysOnScreen()
    {
        using var host = Board(0, 1);
        host.PressKey(Core.Input.Key.Up);     // shows the focus on level 1
        host.PressKey(Core.Input.Key.Up);     // and steps back round to the back button
        var ring = Gui.Commands.Where(c => c.Kind == GuiCommandKind.Rect && c.Tint == Gui.FocusColor).ToList();
        // Needed before the next check, since Assert.All passes on an empty list and a ring that
        // was never drawn would go unnoticed.
        Assert.NotEmpty(ring);
        Assert.All(ring, c => Assert.True(c.Rect.X >= 0 && c.Rect.Y >= 0 && c.Rect.XMax <= 1024 && c.Rect.YMax <= 600, $"focus ring at {c.Rect}"));
        // Beside the round button is the map, not the button.
        host.Tap(200, 560);
        host.Run(2);
        Assert.Equal("LevelSelection", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void ALoadOfAMissingLevelSceneLeavesThePlayerOnTheBoardWithoutTheBusyIndicator()
    {
        // Built by hand instead of through Board, which registers all six level scenes. Here the
        // catalog is given just the board, so the load that the press starts has no target.
        using var host = new HeadlessHost(Runtime.Fixtures.Catalog(("LevelSelection", FrontTest.BoardScene)), 1024, 600, prefs: FrontTest.Store());
        host.Load("LevelSelection");
        host.Run(2);
        TapLevel(host, 1);   // the stag's first level plays in "Level6", not built here
        host.Run(2);
        Assert.Equal("LevelSelection", SceneManager.ActiveSceneName);
        Assert.Null(host.Platform.Busy);
    }
}
