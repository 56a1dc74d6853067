/*
 * Checks the rules that turn kill counters, health and coins into a mission's state. A test builds
 * a Mission, usually calls Begin, and writes the static counters directly instead of firing shots.
 * It then steps the host and reads the flags on GUI_Controller. A met target raises timerstop
 * first, and missionsuccess follows about two game seconds later unless health runs out in
 * between. Health and score are reset while the fixture is built, so a value for a running level
 * has to be set after that.
 */
using Timberline.Core.Prefs;
using Timberline.Core.Time;
using Timberline.Game.Level;
using Timberline.Tests.Support;

namespace Timberline.Tests.Level;

public class KillTallyTests
{
    [Fact]
    public void TargetZeroSucceedsTwoSecondsInWithoutAShot()
    {
        using var m = new Mission(target: 0);
        m.Begin();
        Assert.True(GUI_Controller.timerstop);
        // Both bounds are absolute game times, not measured from Begin. Reading the flag at 1.9 s
        // and again at 2.1 s brackets the two-second wait without depending on the exact frame.
        m.Host.RunUntil(() => GameTime.Time >= 1.9f);
        Assert.False(GUI_Controller.missionsuccess);
        m.Host.RunUntil(() => GameTime.Time >= 2.1f);
        Assert.True(GUI_Controller.missionsuccess);
        m.Host.Step();
        Assert.Equal(MissionResult.Success, m.Controller.Booked);
        // The clock was never run down by the early target: the seconds are still there to be paid.
        Assert.Equal(GUI_Controller.time_Limit, m.Controller.timeCount);
    }

    [Theory]
    // counter, kills, target, completes
    [InlineData("killed", 2, 2, true)]
    [InlineData("killed", 3, 2, false)]   // equality, not at-least
    [InlineData("killed", 1, 2, false)]
    [InlineData("head", 3, 2, true)]      // stag kills count at least to the target
    [InlineData("body", 2, 2, true)]
    [InlineData("head", 1, 2, false)]
    public void TheCountersMeetTheTargetByTheirOwnRule(string counter, int kills, int target, bool completes)
    {
        using var m = new Mission(target: target);
        m.Begin();
        // The counter jumps straight to its final value, so three kills against a target of 2
        // never pass through equality.
        switch (counter)
        {
            case "killed": DragonCounter.killedanimals = kills; break;
            case "head": DragonCounter.headshoots = kills; break;
            default: DragonCounter.bodyshoots = kills; break;
        }
        m.Host.Step();
        Assert.Equal(completes, GUI_Controller.timerstop);
        m.RunSeconds(2.1f);
        Assert.Equal(completes, GUI_Controller.missionsuccess);
    }

    [Fact]
    public void StagAndOtherKillsAreNeverSummedForTheTarget()
    {
        // One stag kill plus one other kill would make 2 if they were added up. Three seconds
        // outlast the completion wait, so a late success would show as well.
        using var m = new Mission(target: 2);
        m.Begin();
        DragonCounter.headshoots = 1;
        DragonCounter.killedanimals = 1;
        m.RunSeconds(3f);
        Assert.False(GUI_Controller.timerstop);
        Assert.False(GUI_Controller.missionsuccess);
    }

    [Fact]
    public void AKillInsideTheWindowDoesNotStopTheStartedCompletion()
    {
        using var m = new Mission(target: 2);
        m.Begin();
        DragonCounter.killedanimals = 2;
        m.Host.Step();
        int frozen = m.Controller.timeCount;
        m.RunSeconds(1f);
        // At 3 kills the equality with the target of 2 no longer holds. Completion must therefore
        // rest on the moment the target was met, not on a second check when the wait ends.
        DragonCounter.killedanimals = 3;
        m.RunSeconds(1.1f);
        Assert.True(GUI_Controller.missionsuccess);
        Assert.Equal(frozen, m.Controller.timeCount);
    }

    [Fact]
    public void HealthGoneBeatsALaterSuccess()
    {
        using var m = new Mission(target: 1, prefs: [new("Earnings", 1000)]);
        m.Begin();
        DragonCounter.killedanimals = 1;
        m.RunSeconds(1f);
        // Health goes one second into the two-second wait. The later three seconds run past the
        // point where success was due.
        PlayerHealth.playerhealth = -0.3f;
        m.Host.Step();
        Assert.True(GUI_Controller.missionfailed);
        m.RunSeconds(3f);
        Assert.False(GUI_Controller.missionsuccess);
        Assert.True(GUI_Controller.missionfailed);
        Assert.Equal(MissionResult.Failure, m.Controller.Booked);
        Assert.True(Mission.Drew(m.Controller.failedtext));
        Assert.False(Mission.Drew(m.Controller.completedtext));
    }

    [Fact]
    public void AWaitingCompletionDoesNotPileUpWhilePaused()
    {
        using var m = new Mission(target: 1);
        m.Begin();
        DragonCounter.killedanimals = 1;
        m.Host.Step();
        m.Controller.PressPause();
        // Time scale is 0 here, so the waiting completion cannot finish, while frames keep coming
        // with the target still met. Starting a routine per frame would push the count far above
        // 2.
        m.RunSeconds(30f);
        Assert.True(m.Host.Scene!.Routines.Count <= 2, $"{m.Host.Scene.Routines.Count} routines running");
        Assert.False(GUI_Controller.missionsuccess);
        m.Controller.PressResume();
        m.RunSeconds(2.1f);
        Assert.True(GUI_Controller.missionsuccess);
    }

    [Fact]
    public void HealthRefillsAndPrintsAsTheHudShowsIt()
    {
        PlayerHealth.playerhealth = -0.8f; // left from a lost level
        using var m = new Mission();
        Assert.Equal(100f, PlayerHealth.playerhealth);
        for (int i = 0; i < 30; i++) PlayerHealth.playerhealth -= 1f; // a wolf biting for 30 frames
        // Whole values print without decimals, and fractions print with one, even below zero.
        Assert.Equal("70 / 100", GUI_Controller.HealthText(PlayerHealth.playerhealth));
        Assert.Equal("99.2 / 100", GUI_Controller.HealthText(100f - 0.8f));
        Assert.Equal("-0.3 / 100", GUI_Controller.HealthText(0.5f - 0.8f));
        m.Begin();
        m.Host.Step();
        Assert.True(Mission.DrewText("70 / 100"));
        // The bar is 2.86 wide per point of health, so 70 points give 200.2.
        Assert.Equal(70f * 2.86f, m.Host.Scene!.FindObjectOfType<PlayerHealth>()!.healthbarsize, 3);
    }

    [Fact]
    public void CoinsSeedsAnEmptyPurseAndFollowsTheStore()
    {
        Coins.earning = 42;
        using var m = new Mission(); // the fixture has run the first frame
        // The stale 42 must not survive: with no stored Earnings, the first frame puts 600 in both
        // the store and the static copy.
        Assert.Equal(600, m.Earnings);
        Assert.Equal(600, Coins.earning);
        PrefStore.SetInt("Earnings", 750);
        m.Host.Step();
        Assert.Equal(750, Coins.earning);
    }

    [Fact]
    public void ScoreIsClearedWhenItsObjectIsCreated()
    {
        GUI_Score.score = 7;
        using var m = new Mission();
        Assert.Equal(0, GUI_Score.score);
    }
}
