/*
 * Plays a mission through to success and checks that a house advert card covers the success
 * screen. The same button is tapped twice: the card takes the first tap, and the second reaches
 * the screen and loads the level selection. Advert services are static, so they are reset before
 * and after.
 */
using Timberline.Core.Gui;
using Timberline.Core.Scenes;
using Timberline.Game.Ads;
using Timberline.Game.Level;
using Timberline.Game.Progress;
using Timberline.Tests.Level;
using Timberline.Tests.Support;

namespace Timberline.Tests.Ads;

public class AdPlacementTests
{
    [Fact]
    public void SuccessScreenCardDrawsOnTopAndTakesTheFirstClick()
    {
        AdServices.Reset();
        using var m = new Mission(target: 1, prefs: [new(ProgressKeys.HouseAds, 1)]);
        try
        {
            // The run's own wrappers, made in an earlier scene and kept, as the start-up makes them.
            AdManager.instence = null;
            AdmobTest.instence = null;
            AdWrappers.EnsureCreated();
            // The mission scene is loaded again so that it starts with both wrappers already in
            // place.
            SceneManager.LoadScene("MissionTest");
            m.Host.Step();
            m.Host.Step();
            m.Begin();
            m.RunSeconds(1f);
            Assert.False(HouseAds.Showing); // nothing asks during play

            // One kill meets the mission's target of 1, which brings on success without a shot.
            DragonCounter.killedanimals = 1;
            Assert.True(m.Host.RunUntil(() => HouseAds.Showing, 300));
            m.Host.Step();
            Assert.Equal("Click or press Escape to carry on", Gui.Commands.Last(c => c.Kind == GuiCommandKind.Text).Text);

            m.Tap(Mission.SuccessNext);
            Assert.False(HouseAds.Showing);
            m.Host.Run(3);
            Assert.Equal("MissionTest", SceneManager.ActiveSceneName);
            m.Tap(Mission.SuccessNext);
            m.Host.Run(3);
            Assert.Equal("LevelSelection", SceneManager.ActiveSceneName);
        }
        finally { AdServices.Reset(); }
    }
}
