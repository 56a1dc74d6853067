/*
 * Presses the mission's buttons by tapping their places on screen, then checks the flags, the
 * loaded scene and the advert and busy counts. Won and Lost play a mission to a booked result for
 * the result-screen tests, while the others start from the briefing or a paused level. The
 * theories run at two window sizes, so the button places have to scale correctly. A retry replaces
 * the controller, which is why m.Controller is read again after one.
 */
using Timberline.Core.Input;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Level;
using Timberline.Tests.Support;

namespace Timberline.Tests.Level;

/// <summary>The real buttons, found by their rectangles under the HUD's reference size and pressed with taps.</summary>
public class MissionButtonTests
{
    /// <summary>
    /// The two sizes differ in shape as well as scale: 1280x800 is 16:10 and 1920x1080 is 16:9.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1280, 800 }, { 1920, 1080 } };

    /// <summary>
    /// One kill meets the target. At 60 steps a second, 200 steps last over three seconds, enough
    /// for the two-second wait. The caller owns the returned mission and must dispose it.
    /// </summary>
    private static Mission Won(int w, int h)
    {
        var m = new Mission(width: w, height: h, target: 1);
        m.Begin();
        DragonCounter.killedanimals = 1;
        Assert.True(m.Host.RunUntil(() => m.Controller.Booked == MissionResult.Success, 200));
        return m;
    }

    /// <summary>
    /// With no kills the target of three stays out of reach, so the two-second clock decides the
    /// result.
    /// </summary>
    private static Mission Lost(int w, int h)
    {
        var m = new Mission(width: w, height: h, target: 3, timeLimit: 2);
        m.Begin();
        Assert.True(m.Host.RunUntil(() => m.Controller.Booked == MissionResult.Failure, 200));
        return m;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void StartPauseResumeAndRetryFromThePauseScreen(int w, int h)
    {
        using var m = new Mission(width: w, height: h);
        var first = m.Controller;
        m.Tap(Mission.PauseButton); // not offered during the briefing
        Assert.False(GUI_Controller.pause);
        m.Tap(Mission.StartButton);
        Assert.True(first.hidestart);
        // The tap sets hidestart at once, but start clears only about half a second later, roughly
        // 30 steps, so 40 leaves some slack.
        Assert.True(m.Host.RunUntil(() => !first.start, 40));
        Assert.False(GUI_Controller.gameover);

        m.Tap(Mission.PauseButton);
        Assert.True(GUI_Controller.pause);
        Assert.Equal(0f, GameTime.TimeScale);
        m.Tap(Mission.PauseResume);
        Assert.False(GUI_Controller.pause);
        Assert.Equal(1f, GameTime.TimeScale);

        m.Tap(Mission.PauseButton);
        int busy = m.Platform.SmallBusyShown;
        m.Tap(Mission.PauseRetry);
        Assert.Equal(busy + 1, m.Platform.SmallBusyShown);
        var again = m.Controller;
        // Retry loads the same scene again with a new controller that is back at the briefing.
        // Pause and time scale are static and outlive the old scene, so they must be put back or
        // the new level would start frozen.
        Assert.NotSame(first, again);
        Assert.Equal("MissionTest", m.Host.Scene!.Name);
        Assert.True(again.start);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(GUI_Controller.pause);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void SettingsFromThePauseScreenReturnToThePause(int w, int h)
    {
        using var m = new Mission(width: w, height: h);
        m.Begin();
        m.Tap(Mission.PauseButton);
        m.Tap(Mission.PauseSettings);
        Assert.True(m.Controller.settingsOpen);
        m.Host.Step();
        Assert.True(Mission.DrewText("SETTINGS") && Mission.DrewText("Master volume"));
        // Escape closes the settings, not the pause; a second Escape resumes.
        m.Host.PressKey(Key.Escape);
        Assert.False(m.Controller.settingsOpen);
        Assert.True(GUI_Controller.pause);
        m.Host.PressKey(Key.Escape);
        Assert.False(GUI_Controller.pause);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void TheKeyboardFocusOnThePauseScreenStartsAtResume()
    {
        using var m = new Mission();
        m.Begin();
        m.Tap(Mission.PauseButton);
        m.Host.Step();
        m.Host.PressKey(Key.Tab);      // shows the focus on the first control
        m.Host.PressKey(Key.Enter);
        // A cleared pause shows that Enter reached Resume, and closed settings rule out that
        // button as the first focus.
        Assert.False(m.Controller.settingsOpen);
        Assert.False(GUI_Controller.pause);
    }

    [Fact]
    public void TheSuccessScreensArrowsRunLeftToRight()
    {
        using var m = Won(1280, 800);
        m.Host.Step();
        m.Host.PressKey(Key.Tab);      // Home, on the left
        m.Host.PressKey(Key.Right);    // Retry
        m.Host.PressKey(Key.Right);    // Next, on the right
        m.Host.PressKey(Key.Enter);
        // The scene name tells which button had the focus: Next leads to LevelSelection, Home to
        // Newmenu, and Retry back to MissionTest.
        Assert.Equal("LevelSelection", m.Host.Scene!.Name);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void HomeFromThePauseScreenLeavesForTheMenuRunning(int w, int h)
    {
        using var m = new Mission(width: w, height: h);
        m.Begin();
        m.Tap(Mission.PauseButton);
        m.Tap(Mission.PauseHome);
        Assert.Equal("Newmenu", m.Host.Scene!.Name);
        Assert.Equal(1, m.Ads1.InterstitialRequests);
        Assert.Equal(1, m.Platform.SmallBusyShown);
        // The pause set the time scale to 0, and a menu entered that way would stand still.
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheSuccessScreenButtons(int w, int h)
    {
        // Each press leaves the result screen, so every button gets a freshly won mission.
        using (var m = Won(w, h))
        {
            m.Tap(Mission.PauseButton); // gone once a result is up
            Assert.False(GUI_Controller.pause);
            m.Tap(Mission.SuccessNext);
            Assert.Equal("LevelSelection", m.Host.Scene!.Name);
            Assert.Equal(1, m.Platform.SmallBusyShown);
        }
        using (var m = Won(w, h))
        {
            m.Tap(Mission.SuccessRetry);
            Assert.Equal("MissionTest", m.Host.Scene!.Name);
            Assert.True(m.Controller.start);
            // Only Ads2 is counted here, because the success screen itself keeps asking Ads1 while
            // it is drawn.
            Assert.Equal(1, m.Ads2.InterstitialRequests);
        }
        using (var m = Won(w, h))
        {
            m.Tap(Mission.SuccessHome);
            Assert.Equal("Newmenu", m.Host.Scene!.Name);
            Assert.Equal(0, m.Ads2.InterstitialRequests);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheFailureScreenButtons(int w, int h)
    {
        using (var m = Lost(w, h))
        {
            // Requests made before the tap are taken as a baseline, so that only the one from
            // Retry is measured.
            int ads = m.Ads1.InterstitialRequests;
            m.Tap(Mission.FailureRetry);
            Assert.Equal("MissionTest", m.Host.Scene!.Name);
            Assert.True(m.Controller.start);
            Assert.Equal(1, GUI_Controller.adcount);
            Assert.Equal(ads + 1, m.Ads1.InterstitialRequests);
            Assert.Equal(1, m.Platform.SmallBusyShown);
        }
        using (var m = Lost(w, h))
        {
            m.Tap(Mission.FailureHome);
            Assert.Equal("Newmenu", m.Host.Scene!.Name);
            Assert.Equal(1, m.Ads2.InterstitialRequests);
            // Retry raises adcount and asks Ads1, while Home asks Ads2 and leaves adcount at 0.
            // The 1 from the block above must not carry over into this mission.
            Assert.Equal(0, GUI_Controller.adcount);
        }
    }

    [Fact]
    public void AMenuThatIsNotThereKeepsTheResultScreen()
    {
        // Without the menu scenes Home has nowhere to go. The press must leave the level loaded,
        // take the busy sign down again and keep drawing the failure screen.
        using var m = new Mission(target: 3, timeLimit: 2, withMenus: false);
        m.Begin();
        Assert.True(m.Host.RunUntil(() => m.Controller.Booked == MissionResult.Failure, 200));
        m.Tap(Mission.FailureHome);
        Assert.Equal("MissionTest", m.Host.Scene!.Name);
        Assert.Null(m.Platform.Busy);
        m.Host.Step();
        Assert.True(Mission.Drew(m.Controller.failedtext));
    }
}
