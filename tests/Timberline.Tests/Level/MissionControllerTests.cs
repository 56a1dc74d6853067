/*
 * Plays missions through the controller and checks what they pay, how the clock counts and what a
 * pause holds still. Kills, lost health or an empty clock raise a result flag on GUI_Controller.
 * The controller then books the first result into Booked, once, and adds the payout to the stored
 * Earnings. A payout is 50 per head kill, 25 per body kill, 50 per other animal and 10 per second
 * left, on a loss as well as a win. Most tests write the static counters and flags directly and
 * let the host step until the controller reacts.
 */
using System.Text.Json.Nodes;
using Timberline.Core.Diagnostics;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game;
using Timberline.Game.Level;
using Timberline.Game.Scenes;
using Timberline.Tests.Support;

namespace Timberline.Tests.Level;

public class MissionControllerTests
{
    [Fact]
    public void AStagLevelWonWithAHeadAndABodyKillAndTwelveSecondsLeftPays195()
    {
        using var m = new Mission(target: 2, timeLimit: 30, prefs: [new("Earnings", 1000)]);
        m.Begin();
        DragonCounter.headshoots = 1;
        // One head kill is half the target, so the level stays open while the clock runs down. The
        // limit of 1800 steps covers the full 30 seconds.
        Assert.True(m.Host.RunUntil(() => m.Controller.timeCount == 12, 60 * 30));
        // The second kill meets the target with 12 on the clock. The count freezes there, so the
        // two-second wait before success costs no bonus.
        DragonCounter.bodyshoots = 1;
        Assert.True(m.Host.RunUntil(() => m.Controller.Booked != MissionResult.None, 200));
        var c = m.Controller;
        Assert.Equal(MissionResult.Success, c.Booked);
        // One head kill pays 50, one body kill 25 and twelve seconds 120, together 195 on top of
        // the 1000 in the store.
        Assert.Equal((50, 25, 120, 195, 1195), (c.headbonus, c.otherbonus, c.bonus, c.total, c.earn));
        Assert.Equal(1195, m.Earnings);
        Assert.Equal(1195, Coins.earning);
        Assert.True(Mission.DrewText("Grand Total: 1195"));
        Assert.True(Mission.DrewText("Head Bonus: 50"));
    }

    [Fact]
    public void AWolfLevelLostWithTwoKillsAndNoSecondsLeftPays100()
    {
        using var m = new Mission(target: 5, timeLimit: 3, prefs: [new("Earnings", 1000)]);
        m.Begin();
        DragonCounter.killedanimals = 2;
        Assert.True(m.Host.RunUntil(() => m.Controller.Booked != MissionResult.None, 60 * 5));
        var c = m.Controller;
        Assert.Equal(MissionResult.Failure, c.Booked);
        // Two kills at 50 make 100 and the empty clock adds nothing, so a lost level still lifts
        // 1000 to 1100.
        Assert.Equal((0, 0, 100, 1100), (c.timeCount, c.bonus, c.total, c.earn));
        Assert.Equal(1100, m.Earnings);
        Assert.True(Mission.DrewText("Total Animals Killed: 2"));
        Assert.True(Mission.DrewText("Total Earning: 1100"));
    }

    [Fact]
    public void AResultIsBookedOnceWhicheverFlagFlipsFirst()
    {
        // Failure first: the health goes inside the two seconds after the target was met.
        using (var m = new Mission("Level1", target: 1, prefs: [new("Wolflevel3", 1), new("Earnings", 1000)]))
        {
            m.Begin();
            DragonCounter.killedanimals = 1;
            m.Host.Step();
            // The clock is already frozen by the met target, so this count is the one that will be
            // paid. With 30 left, for example, the balance would end at 1000 + 50 + 300 = 1350.
            int left = m.Controller.timeCount;
            m.RunSeconds(1f);
            PlayerHealth.playerhealth = 0f;
            // Four seconds run well past the moment when the pending success was due, which would
            // show up as a second booking.
            m.RunSeconds(4f);
            Assert.Equal(MissionResult.Failure, m.Controller.Booked);
            Assert.Equal(1000 + 50 + 10 * left, m.Earnings);
            // A missing key reads as 0, so the loss has recorded no progress even though the
            // target was met.
            Assert.Equal(0, PrefStore.GetInt("WolfLevelCompleted"));
        }
        // Success first: a result flag raised later (and even both at once) changes nothing.
        using (var m = new Mission("Level1", target: 1, prefs: [new("Wolflevel3", 1), new("Earnings", 1000)]))
        {
            m.Begin();
            DragonCounter.killedanimals = 1;
            Assert.True(m.Host.RunUntil(() => m.Controller.Booked != MissionResult.None, 200));
            int paid = m.Earnings;
            Assert.Equal(MissionResult.Success, m.Controller.Booked);
            PlayerHealth.playerhealth = 0f;
            // With both flags raised the booked result has to win: the controller keeps the
            // success screen, clears missionfailed again and pays nothing more.
            GUI_Controller.missionfailed = GUI_Controller.missionsuccess = true;
            m.RunSeconds(3f);
            Assert.Equal(paid, m.Earnings);
            // Wolflevel3 marks level 3 as the one being played, and winning it stores 4, the next
            // level.
            Assert.Equal(4, PrefStore.GetInt("WolfLevelCompleted"));
            Assert.True(Mission.Drew(m.Controller.completedtext));
            Assert.False(Mission.Drew(m.Controller.failedtext));
            Assert.True(GUI_Controller.missionsuccess);
            Assert.False(GUI_Controller.missionfailed);
        }
    }

    [Fact]
    public void TheBookingCountsFromTheStoreNotALaggingCopy()
    {
        // A level without a cash copy, entered with a copy left from another screen.
        static void NoCoins(Scene s) { s.CreateNode("c").AddComponent<GUI_Controller>(); s.CreateNode("d").AddComponent<DragonCounter>(); s.CreateNode("h").AddComponent<PlayerHealth>(); }
        // This scene has no Coins component to refresh the static from the store, so 900 stays
        // behind the real 1000. Adding the payout to 900 would cost the player 100.
        Coins.earning = 900;
        using var m = new Mission(build: NoCoins, target: 1, timeLimit: 30, prefs: [new("Earnings", 1000)]);
        m.Begin();
        DragonCounter.killedanimals = 1;
        Assert.True(m.Host.RunUntil(() => m.Controller.Booked != MissionResult.None, 200));
        Assert.Equal(1000 + m.Controller.total, m.Earnings);
        Assert.Equal(m.Earnings, m.Controller.earn);
    }

    [Fact]
    public void EarningsNeverLowersOrOverflowsTheBalance()
    {
        using var m = new Mission(prefs: [new("Earnings", 1000)]);
        // The argument is a new balance, not an amount to add. 400 is below the stored 1000 and is
        // ignored, while 1500 replaces it.
        m.Controller.earnings(400);
        Assert.Equal(1000, m.Earnings);
        m.Controller.earnings(1500);
        Assert.Equal(1500, m.Earnings);

        // Only 10 can still be added, but a single kill pays 50. Plain int addition would wrap to
        // a negative balance, so the sum must stop at int.MaxValue.
        PrefStore.SetInt("Earnings", int.MaxValue - 10);
        m.Begin();
        DragonCounter.killedanimals = 1;
        Assert.True(m.Host.RunUntil(() => m.Controller.Booked != MissionResult.None, 200));
        Assert.Equal(int.MaxValue, m.Earnings);
    }

    [Fact]
    public void TheClockCountsWholeSecondsFromTheMarkAndLosesAtZero()
    {
        // No kills are made, so the target of 5 is never met and only the clock can end the level.
        using var m = new Mission(timeLimit: 23, target: 5, prefs: [new("soundfx", 1)]);
        var c = m.Controller;
        var warning = c.timeraudio!;
        // The release (the click) lands on the frame at 10.7 s.
        m.Host.RunUntil(() => GameTime.Time >= 10.7f - 1.5f / 60f);
        m.Tap(Mission.StartButton);
        Assert.InRange(GameTime.Time, 10.69f, 10.72f);
        Assert.True(m.Host.RunUntil(() => !c.start, 60));
        // The level goes live half a second after the click: 10.7 + 0.5 = 11.2.
        Assert.InRange(GameTime.Time, 11.2f, 11.25f);
        // The mark is the start time cut down to a whole second, so 11.2 becomes 11.
        Assert.Equal(11, c.a);

        var shown = new List<(float time, int count, bool warning)>();
        while (!GUI_Controller.missionfailed)
        {
            m.Host.Step();
            shown.Add((GameTime.Time, c.timeCount, warning.ActiveSelf));
        }
        // The count changes on whole seconds of game time, not on seconds since the start. At 11.9
        // s it is 23 - (11 - 11) = 23, and at 12.0 s it is 22, so the first second shown lasts
        // only about 0.8 s.
        Assert.All(shown, s => Assert.Equal(23 - ((int)s.time - 11), s.count));
        Assert.Equal(23, shown.First().count);
        Assert.Equal(22, shown.First(s => s.time >= 12f).count);
        // The warning object is active exactly on the frames that show 4 or less, including the
        // final 0.
        Assert.All(shown, s => Assert.Equal(s.count <= 4, s.warning));
        Assert.Equal(0, shown[^1].count);
        // The mark at 11 plus the limit of 23 gives 34. The 0.02 s of slack is just over one
        // frame.
        Assert.InRange(shown[^1].time, 34f, 34.02f);
        // Failure is up on the same frame's GUI pass and booked with no seconds left.
        Assert.Equal(MissionResult.Failure, c.Booked);
        Assert.True(Mission.Drew(c.failedtext));
        Assert.Equal(0, c.bonus);
        m.Host.Step();
        // The warning outlives the losing frame and goes off on the next one, once the failure is
        // booked.
        Assert.False(warning.ActiveSelf);
    }

    [Fact]
    public void ThePauseScreenStaysInsideTheWindow()
    {
        using var m = new Mission(timeLimit: 40);
        m.Begin();
        m.Host.PressKey(Key.P);
        m.Host.Step();
        var drawn = Timberline.Core.Gui.Gui.Commands.Where(g => g.Kind == Timberline.Core.Gui.GuiCommandKind.Texture).ToList();
        // Assert.All passes on an empty list, so without this check a pause screen that draws
        // nothing would pass too.
        Assert.NotEmpty(drawn);
        float w = Timberline.Core.Render.Screen.Width, h = Timberline.Core.Render.Screen.Height;
        // Half a pixel of slack on every side allows for rounding when the layout is scaled to the
        // window.
        Assert.All(drawn, g => Assert.True(g.Rect.X >= -0.5f && g.Rect.Y >= -0.5f && g.Rect.XMax <= w + 0.5f && g.Rect.YMax <= h + 0.5f, $"{g.Texture?.Name} at {g.Rect} in {w}x{h}"));
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void APauseOfAnyLengthCostsNoSecondsAndTheKeysActAsTheButtons(Key key)
    {
        using var m = new Mission(timeLimit: 40);
        var c = m.Begin().Controller;
        m.RunSeconds(5.5f);
        int before = c.timeCount;
        m.Host.PressKey(key);
        Assert.True(GUI_Controller.pause);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.False(c.PauseOffered);
        // Run counts frames, so these 7200 pass even though game time stands still at time scale
        // 0.
        m.Host.Run(60 * 120); // two minutes of real time
        Assert.Equal(before, c.timeCount);
        // A pause sets gameover too, so that flag means the level is frozen, not that it is lost.
        Assert.True(GUI_Controller.gameover);
        m.Host.PressKey(key);
        Assert.False(GUI_Controller.pause);
        Assert.True(GUI_Controller.resume);
        Assert.False(GUI_Controller.gameover);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Contains("Resumed", Log.Lines);
        Assert.Equal(before, c.timeCount);
        // Slightly more than a second has to cross a whole-second mark. The count drops by one
        // only, so none of the two paused minutes is charged afterwards.
        m.RunSeconds(1.05f);
        Assert.Equal(before - 1, c.timeCount);
    }

    [Fact]
    public void TheKeysDoNothingDuringTheBriefingOrOnAResult()
    {
        using var m = new Mission(target: 1);
        m.Host.PressKey(Key.P);
        Assert.False(GUI_Controller.pause);
        m.Begin();
        DragonCounter.killedanimals = 1;
        // 2.2 s is past the completion wait, so Escape arrives while the success screen is up.
        m.RunSeconds(2.2f);
        Assert.True(GUI_Controller.missionsuccess);
        m.Host.PressKey(Key.Escape);
        Assert.False(GUI_Controller.pause);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void AFreezeFromOutsideShowsNoResultAndPauseResumeLivensTheLevel()
    {
        using var m = new Mission(timeLimit: 40);
        var c = m.Begin().Controller;
        m.RunSeconds(2f);
        // A bear's bite freezes the level without a result.
        GUI_Controller.gameover = true;
        // With time scale 0 the count holds for all 300 frames. Pause is still offered and nothing
        // is booked, because gameover alone is not a result.
        GameTime.TimeScale = 0f;
        int frozen = c.timeCount;
        m.Host.Run(300);
        Assert.Equal(frozen, c.timeCount);
        Assert.True(c.PauseOffered);
        Assert.Equal(MissionResult.None, c.Booked);
        m.Tap(Mission.PauseButton);
        // Resume clears gameover and restores the time scale whoever set them, so it also ends a
        // freeze that the pause did not cause.
        m.Tap(Mission.PauseResume);
        Assert.False(GUI_Controller.gameover);
        m.RunSeconds(1.05f);
        Assert.Equal(frozen - 1, c.timeCount);
    }

    [Fact]
    public void TheSuccessScreenAsksForAnAdvertOnEveryPass()
    {
        using var m = new Mission(target: 1);
        m.Begin();
        DragonCounter.killedanimals = 1;
        Assert.True(m.Host.RunUntil(() => GUI_Controller.missionsuccess, 200));
        // This step takes the first result pass out of the way before the baseline is read. After
        // that, ten frames must add exactly ten requests.
        m.Host.Step();
        int before = m.Ads1.InterstitialRequests;
        m.Host.Run(10);
        Assert.Equal(before + 10, m.Ads1.InterstitialRequests);
        Assert.Equal(0, m.Ads2.InterstitialRequests);

        // Without any advert wrapper the screen still works.
        Game.Ads.AdManager.instence = null;
        // The advert request must be skipped when there is no manager, or the exception would stop
        // the result screen from being drawn.
        m.Host.Run(5);
        Assert.True(Mission.Drew(m.Controller.completedtext));
    }

    [Fact]
    public void TheDumpShowsTheStaticsAndTheMission()
    {
        GameSetup.Install();
        using var m = new Mission(timeLimit: 30);
        m.Begin();
        // Pausing and resuming writes both the pause and resume flags before the dump is taken.
        m.Host.PressKey(Key.P);
        m.Host.PressKey(Key.P);
        m.RunSeconds(1f);
        var dump = JsonNode.Parse(StateDump.ToJsonText())!;
        var statics = dump["statics"]!;
        foreach (var key in new[] { "GUI_Controller.timerstop", "GUI_Controller.hint", "GUI_Controller.Reward", "GUI_Controller.pause",
                     "GUI_Controller.resume", "GUI_Controller.missionfailed", "GUI_Controller.missionsuccess", "GUI_Controller.gameover",
                     "GUI_Controller.adstatus", "GUI_Controller.time_Limit", "GUI_Controller.adcount", "DragonCounter.killedanimals",
                     "DragonCounter.totalanimals", "DragonCounter.headshoots", "DragonCounter.bodyshoots", "PlayerHealth.playerhealth",
                     "Coins.earning", "GUI_Score.score" })
            Assert.True(statics.AsObject().ContainsKey(key), key);
        Assert.False((bool)statics["GUI_Controller.pause"]!);
        // The mission was given no prefs, so this is the 600 that Coins seeds into an empty store.
        Assert.Equal(600, (int)dump["prefs"]!["Earnings"]!);
        var mission = dump["mission"]!;
        Assert.False((bool)mission["start"]!);
        Assert.Equal(m.Controller.timeCount, (int)mission["timeCount"]!);
        // The result is dumped as the name of the enum value, not its number.
        Assert.Equal("None", (string)mission["booked"]!);
        foreach (var f in new[] { "earn", "total", "bonus", "a", "headbonus", "otherbonus", "hidestart" })
            Assert.True(mission.AsObject().ContainsKey(f), f);
    }
}
