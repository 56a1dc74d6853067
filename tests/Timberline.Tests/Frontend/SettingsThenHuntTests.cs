/*
 * Walks one player from the consent gate through the menu settings, animal choice and stag board
 * into a mission, and checks that the briefing still ends there. The settings are closed once by
 * their button and once by Escape. Each wait must succeed before the next tap, since the taps aim
 * at rectangles of the scene then showing.
 */
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Scenes;
using Xunit;

namespace Timberline.Tests.Frontend;

/// <summary>A first evening that begins in the settings: the hunt afterwards must still start.</summary>
public class SettingsThenHuntTests
{
    private static readonly ScreenRect HudStart = new(150, 728f - 180, 200, 64);

    [Theory]
    [InlineData("close")]
    [InlineData("escape")]
    public void TheBriefingStartsAfterTheSettingsWereOpenedOnTheMenu(string how)
    {
        using var host = new HeadlessHost(FrontTest.Catalog(), 1280, 800, prefs: new MemoryPrefBackend());
        host.Load(GameScenes.Startup);
        host.Run(2);
        host.TapRef(StartupScene.AgreeRect, 1280, 800);
        // Seven seconds of splash at 60 frames a second, with ten frames to spare.
        Assert.True(host.RunUntilScene("Newmenu", 7 * 60 + 10));
        host.Run(2);

        var panel = host.Scene!.FindIncludingInactive("SettingsPanel")!;
        host.TapRef(NewmenuScene.SettingRect, 1280, 800);
        host.Run(2);
        host.TapSetting(SettingsScreen.Less(0, 0));
        // Shows that the tap reached the open panel; without it the close below would prove
        // nothing.
        Assert.Equal(90, PrefStore.GetInt("MasterVolume"));
        if (how == "close") host.TapSetting(SettingsScreen.CloseRect);
        else host.PressKey(Key.Escape);
        host.Run(2);
        // A panel still active here could sit over the menu's play button.
        Assert.False(panel.ActiveSelf);

        host.TapRef(NewmenuScene.PlayRect, 1280, 800);
        Assert.True(host.RunUntilScene("AnimalSelection", 5));
        host.Run(2);
        host.TapRef(AnimalSelectionScene.HuntRect, 1280, 800);
        Assert.True(host.RunUntilScene("LevelSelection", 60));
        host.Run(2);
        // LevelCorner gives a corner without a size, so the tap builds its own 100 x 100 rectangle
        // in the board's 1024 x 600 reference.
        var at = LevelBoard.LevelCorner(1);
        host.TapRef(new ScreenRect(at.X, at.Y, 100, 100), 1024, 600);
        Assert.True(host.RunUntilScene("Level6", 600));
        host.Run(2);

        host.TapRef(HudStart, 1024, 728);
        var controller = host.Scene!.FindObjectOfType<GUI_Controller>()!;
        Assert.True(host.RunUntil(() => !controller.start, 120), "the briefing did not end");
    }
}
