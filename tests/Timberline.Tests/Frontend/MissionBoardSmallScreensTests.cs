using Timberline.Core.Audio;
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;
using Timberline.Game.Frontend;

namespace Timberline.Tests.Frontend;

public class MissionBoardSmallScreensTests
{
    private const float W = 1024f, H = 768f;

    private static HeadlessHost Picker(params (string key, int value)[] prefs)
    {
        var fixtures = new[] { "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level8", "Level9", "Menu" }
            .Select(n => (n, (Action<Scene>)FrontTest.Empty)).ToArray();
        var host = new HeadlessHost(FrontTest.Catalog(fixtures), (int)W, (int)H, prefs: FrontTest.Store(prefs));
        host.Load("LevelPicker");
        host.Run(2);
        return host;
    }

    /// <summary>Which levels of the page on show start their scene when pressed (by build number).</summary>
    private static List<int> OpenOnPage(int lastLevel, int nextPresses)
    {
        var open = new List<int>();
        for (int j = 0; j < 4; j++)
        {
            using var host = Picker(("LastLevel", lastLevel));
            for (int i = 0; i < nextPresses; i++) host.TapRef(levelselect.NextRect(), W, H);
            // Both the open and the locked rectangle of the slot are tried.
            host.TapRef(levelselect.LockedRect(j), W, H);
            host.TapRef(levelselect.OpenRect(j), W, H);
            host.Run(1);
            if (SceneManager.ActiveSceneName != "LevelPicker") open.Add(SceneManager.ActiveSceneIndex);
        }
        return open;
    }

    [Theory]
    [InlineData(0, 0, new[] { 1 })]           // nothing won: the first level only
    [InlineData(6, 0, new[] { 1, 2, 3, 4 })]
    [InlineData(6, 1, new[] { 5, 6 })]        // 7 and 8 locked
    [InlineData(20, 1, new[] { 5, 6, 7, 8 })]
    [InlineData(20, 2, new int[0])]           // past the last page: no level buttons at all
    public void PagesOpenLevelsUpToTheLastLevelMark(int lastLevel, int nextPresses, int[] open)
    {
        Assert.Equal(open, OpenOnPage(lastLevel, nextPresses));
    }

    /// <summary>The home button and the Back key both lead to "Menu"; Back no longer quits the game.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HomeAndBackLeadToMenu(bool backKey)
    {
        using var host = Picker(("LastLevel", 3));
        if (backKey) host.PressKey(Core.Input.Key.Escape);
        else host.TapRef(levelselect.HomeRect(), W, H);
        host.Run(1);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.False(host.Platform.QuitRequested);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void WaterSoundFollowsTheEffectsSwitchForTheWholeVisit(int fx, bool on)
    {
        using var host = Picker(("FX", fx));
        var source = host.Scene!.FindObjectOfType<waterSound>()!.source!;
        host.Run(120);
        Assert.Equal(on, source.Enabled);
        Assert.Equal(on, source.IsPlaying);
    }
}
