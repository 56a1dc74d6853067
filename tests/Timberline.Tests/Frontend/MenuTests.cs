/*
 * Plays through the menu screens in a headless host and checks what a press leaves behind: the
 * active scene, stored preferences, opened links, quit requests and static screen and render
 * settings. Open starts a scene and runs two frames before a test acts on it. Taps come in two
 * kinds: TapRef and TapSetting take layout rectangles, while Tap takes plain pixels and is used
 * where the window is 1024 by 768. The settings test changes static state that outlives its host,
 * so it puts values back before it ends. BackKeyTests builds its own host and follows Escape from
 * one screen to the next.
 */
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Frontend;
using Timberline.Game.Scenes;
using Xunit;

namespace Timberline.Tests.Frontend;

public class MenuTests
{
    /// <summary>
    /// Without a store the scene gets a new one from FrontTest, so choices made in one test do not
    /// reach the next. The default window equals the 1280 by 800 reference used by the TapRef
    /// calls. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Open(string scene, MemoryPrefBackend? store = null, int w = 1280, int h = 800)
    {
        var host = new HeadlessHost(FrontTest.Catalog(("LevelSelection", FrontTest.BoardScene)), w, h, prefs: store ?? FrontTest.Store());
        host.Load(scene);
        host.Run(2);
        return host;
    }

    [Fact]
    public void PictureButtonsShowTheirHoverLookAndPlayGoesToTheAnimals()
    {
        using var host = Open("Newmenu", FrontTest.Store(("soundfx", 1)));
        var play = host.Scene!.FindObjectOfType<PlayButton>()!;
        var picture = play.Node.GetComponent<ScreenPicture>()!;
        Assert.Same(play.normalTexture, picture.Texture);
        // Moving the mouse sets the position, and the picture changes in the frame that follows,
        // so each move is paired with a step.
        host.MouseAt(640, 450); host.Step();
        Assert.Same(play.hoverTexture, picture.Texture);
        Assert.NotSame(play.normalTexture, play.hoverTexture);
        host.MouseAt(10, 790); host.Step();
        Assert.Same(play.normalTexture, picture.Texture);

        // Empties the record of played sounds, so a click found below must come from the press on
        // Play.
        host.Audio.Played.Clear();
        host.TapRef(NewmenuScene.PlayRect, 1280, 800);
        Assert.Contains(host.Audio.Played, p => p.Contains("click"));
        Assert.Equal("AnimalSelection", SceneManager.ActiveSceneName);
        Assert.True(LoadingImage.loadingstart);    // kept until a menu's loading picture starts again
    }

    [Fact]
    public void LinksAreOfferedOnlyWithAnAddress()
    {
        // The host without links lives in its own block, so it is disposed before the addresses
        // are set and the second host opens.
        using (var bare = Open("Newmenu"))
        {
            // In their place, the practice range.
            Assert.Null(bare.Scene!.FindObjectOfType<RateButton>());
            bare.TapRef(NewmenuScene.RangeRect, 1280, 800);
            bare.Step();
            Assert.Equal("Range", SceneManager.ActiveSceneName);
        }
        // Declared before the host and therefore disposed after it, which keeps the addresses in
        // place for as long as the menu runs.
        using var links = FrontTest.WithLinks();
        using var host = Open("Newmenu");
        host.TapRef(NewmenuScene.RateRect, 1280, 800);
        host.TapRef(NewmenuScene.MoreRect, 1280, 800);
        Assert.Equal([GameLinks.RateLink, GameLinks.MoreGamesLink], host.TestPlatform!.OpenedUrls);
    }

    /// <summary>
    /// The same taps must hit the same controls at the reference shape, in a narrower 4:3 window
    /// and in a very wide one.
    /// </summary>
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void TheSettingsScreenStoresEveryChoice(int w, int h)
    {
        using var host = Open("Newmenu", w: w, h: h);
        var settings = host.Scene!.FindObjectOfType<MySettings>()!;
        var panel = host.Scene.FindIncludingInactive("SettingsPanel")!;
        host.TapRef(NewmenuScene.SettingRect, 1280, 800);
        Assert.True(panel.ActiveSelf);
        host.Run(2);
        // Volumes step by ten from full; the keys the mixer reads.
        host.TapSetting(SettingsScreen.Less(0, 0));
        // The arguments are column, then row. Two presses take the music volume from 100 to 80,
        // while the effects volume is already full and stays at 100 when raised.
        host.TapSetting(SettingsScreen.Less(0, 1)); host.TapSetting(SettingsScreen.Less(0, 1));
        host.TapSetting(SettingsScreen.More(0, 2));
        Assert.Equal((90, 80, 100), (PrefStore.GetInt("MasterVolume"), PrefStore.GetInt("MusicVolume"), PrefStore.GetInt("FxVolume")));
        host.TapSetting(SettingsScreen.More(0, 4));
        // HasKey is part of the check because a key that was never stored reads as 0 too, just
        // like the choice to switch it off.
        Assert.Equal((true, 0), (PrefStore.HasKey("MuteOnFocusLoss"), PrefStore.GetInt("MuteOnFocusLoss")));   // on by default, now off
        // Button sounds: the old switch, and the menu's own sources follow it.
        host.TapSetting(SettingsScreen.More(0, 3));
        Assert.Equal(1, PrefStore.GetInt("soundfx"));
        Assert.Equal(1f, settings.mm!.Volume);
        // Display mode and window size.
        host.TapSetting(SettingsScreen.More(0, 5));
        Assert.Equal((DisplayMode.Borderless, 1), (Screen.Mode, PrefStore.GetInt("DisplayMode")));
        // Steps back from borderless to a window before the size row is tried.
        host.TapSetting(SettingsScreen.Less(0, 5));
        Assert.False(Screen.FullScreen);
        host.TapSetting(SettingsScreen.More(0, 6));
        Assert.NotNull(Screen.SizeRequest);
        Assert.Equal(Screen.SizeRequest!.Value, (PrefStore.GetInt("ScreenWidth"), PrefStore.GetInt("ScreenHeight")));
        // The request is static and still pending at this point, so it is cleared to keep it out
        // of later tests.
        Screen.SizeRequest = null;
        // Graphics: medium keeps the old key's meaning (1 only for high) and the renderer follows.
        host.TapSetting(SettingsScreen.Less(1, 0));
        Assert.Equal((1, 0, 1, 0.9f), (PrefStore.GetInt("GraphicsPreset"), PrefStore.GetInt("Graphics"), RenderSettings.Quality, RenderSettings.DrawDistanceScale));
        // The second step down reaches low. The old Graphics key is 0 for medium and low alike, so
        // GraphicsPreset is what tells them apart.
        host.TapSetting(SettingsScreen.Less(1, 0));
        Assert.Equal((0, 0, 0), (PrefStore.GetInt("GraphicsPreset"), PrefStore.GetInt("Graphics"), RenderSettings.Quality));
        host.TapSetting(SettingsScreen.Less(1, 1));
        // Stored as a percentage but handed to the renderer as a fraction: 90 becomes 0.9.
        Assert.Equal((90, 0.9f), (PrefStore.GetInt("VegetationDensity"), RenderSettings.VegetationDensity));
        // View: field of view, look and scope speed, invert, bullet camera.
        host.TapSetting(SettingsScreen.More(1, 2));
        host.TapSetting(SettingsScreen.More(1, 3));
        // Look speed goes up and scope speed goes down, so the expected 110 and 90 would reveal
        // two swapped keys.
        host.TapSetting(SettingsScreen.Less(1, 4));
        host.TapSetting(SettingsScreen.More(1, 5));
        host.TapSetting(SettingsScreen.More(1, 6));
        Assert.Equal((65, 110, 90, 1, 2), (PrefStore.GetInt("FieldOfView"), PrefStore.GetInt("LookSensitivity"),
            PrefStore.GetInt("ScopeSensitivity"), PrefStore.GetInt("InvertLook"), PrefStore.GetInt("BulletCamera")));
        // The controls page is one press away.
        Assert.Contains(Gui.Commands, c => c.Text == "CONTROLS");
        // The preset, density and display mode are static. They return to high, full and windowed
        // here so that later tests do not inherit this one's choices.
        GameSettings.Preset = GraphicsPreset.High;
        RenderSettings.VegetationDensity = 1f;
        Screen.Mode = DisplayMode.Window;
        // Escape closes the panel, then opens the quit dialogue; No closes it.
        host.PressKey(Key.Escape);
        Assert.False(panel.ActiveSelf);
        host.PressKey(Key.Escape);
        var exit = host.Scene.FindIncludingInactive("ExitDialog")!;
        Assert.True(exit.ActiveSelf);
        Assert.Equal("Newmenu", SceneManager.ActiveSceneName);   // the Play button under the dialogue is covered
        host.TapRef(NewmenuScene.PlayRect, 1280, 800);
        Assert.Equal("Newmenu", SceneManager.ActiveSceneName);
        // Measured from the dialogue's centre at 640, 400 in the reference layout, so the button
        // spans 655 to 875 across and 440 to 510 down.
        host.TapRef(new ScreenRect(640 + 15, 400 + 40, 220, 70), 1280, 800);   // No
        Assert.False(exit.ActiveSelf);
        Assert.False(host.Platform.QuitRequested);
    }

    /// <summary>
    /// The menu reads the key while it runs: 1 starts the music and 2 stops it within a frame.
    /// Setting 0 after 2 must leave it silent, which shows that 0 is not taken as a start.
    /// </summary>
    [Fact]
    public void MusicFollowsItsKey()
    {
        using var host = Open("Newmenu", FrontTest.Store(("Music", 1)));
        var music = host.Scene!.Find("Music")!.GetComponent<SoundSource>()!;
        Assert.True(music.IsPlaying);
        PrefStore.SetInt("Music", 2);
        host.Step();
        Assert.False(music.IsPlaying);
        PrefStore.SetInt("Music", 0);     // any other value leaves it as it is
        host.Run(3);
        Assert.False(music.IsPlaying);
        PrefStore.SetInt("Music", 1);
        host.Step();
        Assert.True(music.IsPlaying);
    }

    [Theory]
    [InlineData(1, 58, 62)]     // with effects on: the sound, then a second
    [InlineData(5, 0, 2)]       // otherwise at once
    public void DrawnMenuPlayChangesSceneAfterItsSound(int fx, int notBefore, int by)
    {
        using var host = Open("Menu", FrontTest.Store(("FX", fx)), 1024, 768);
        var menu = host.Scene!.FindObjectOfType<MenuScript>()!;
        // The Play button slides in, and Buttonplay is how far it has come. The tap waits for the
        // full 342 pixels, then aims 171 in from the button's left edge, at 853, 484.
        Assert.True(host.RunUntil(() => menu.Buttonplay >= 342f, 120));
        host.Run(2);
        host.Tap(1024 - 342 + 171, 768 / 2 + 40 + 60);
        int frames = 0;
        // The cap of 200 ends the loop if the scene never changes, and the range check below then
        // fails instead of the test hanging.
        while (SceneManager.ActiveSceneName == "Menu" && frames < 200) { host.Step(); frames++; }
        Assert.InRange(frames, notBefore, by);
        Assert.Equal("LevelSelection", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void DrawnMenuSeedsItsKeysHidesFreeCashForThirtySecondsAndEscapeOpensTheDialogue()
    {
        using var links = FrontTest.WithLinks();
        using var host = Open("Menu", FrontTest.Store(), 1024, 768);
        var menu = host.Scene!.FindObjectOfType<MenuScript>()!;
        // The store held neither key, so both values come from the menu's own start.
        Assert.Equal((1, 1), (PrefStore.GetInt("Music"), PrefStore.GetInt("FX")));
        // A press where the free cash button will appear, made while it is still hidden. The list
        // of opened links further down holds a single entry, which proves this tap opened nothing.
        host.Tap(116, 768 - 140 + 64);
        Assert.False(menu.showcoinfree);
        // Together with the few frames already run this stays just under thirty seconds, and the
        // extra second below passes the mark.
        host.RunSeconds(29.5f);
        Assert.False(menu.showcoinfree);
        host.RunSeconds(1f);
        Assert.True(menu.showcoinfree);

        host.PressKey(Key.Escape);
        Assert.True(menu.exitdialogue);
        host.Run(2);
        Assert.DoesNotContain(Gui.Commands, c => c.Style == menu.playstyle);
        // Yes is hit at 392, 569 and No, further down, at 632, 569, both counted from the window's
        // centre at 512, 384.
        host.Tap(512 - 235 + 115, 384 + 150 + 35);   // Yes opens the store page; the dialogue stays
        Assert.Equal([GameLinks.GameStoreLink], host.TestPlatform!.OpenedUrls);
        Assert.True(menu.exitdialogue);
        host.Tap(512 + 5 + 115, 384 + 150 + 35);     // No quits
        Assert.True(host.Platform.QuitRequested);
    }

    [Fact]
    public void PanelMenuAndCarouselLeadToTheBoardOfTheChosenAnimal()
    {
        using var host = Open("mainmenu");
        host.TapRef(FrontMenuScenes.PanelPlayRect, 1280, 800);
        Assert.Equal("Levels", SceneManager.ActiveSceneName);
        host.Run(2);
        var carousel = host.Scene!.FindObjectOfType<RCCCarChange>()!;
        Assert.Same(carousel, RCCCarChange.instence);
        Assert.Equal(1, PrefStore.GetInt("0"));
        host.TapRef(FrontMenuScenes.CarouselPreviousRect, 1280, 800);
        Assert.Equal(5, carousel.activeObjectIdx);   // below the first: the last
        // From 5 the first press wraps to 0 and the second moves on to 1.
        host.TapRef(FrontMenuScenes.CarouselNextRect, 1280, 800);
        host.TapRef(FrontMenuScenes.CarouselNextRect, 1280, 800);
        Assert.Equal(1, carousel.activeObjectIdx);   // past the last: the first, then on
        host.TapRef(FrontMenuScenes.CarouselSelectRect, 1280, 800);
        // The carousel index is stored unchanged as the animal number, and 1 is the rabbit, which
        // is why the rabbit's board must be the active one below.
        Assert.Equal(1, PrefStore.GetInt("SelectedAnimal"));
        Assert.Equal("LevelSelection", SceneManager.ActiveSceneName);
        // The static reference to the carousel is checked one frame after the scene change, not at
        // once.
        host.Step();
        Assert.Null(RCCCarChange.instence);
        Assert.True(host.Scene!.FindIncludingInactive("RabbitLevelSelection")!.ActiveSelf);
    }

    [Fact]
    public void EscapeQuitsThePanelMenuAndLeavesTheCarouselForTheMainMenu()
    {
        using var host = Open("mainmenu");
        host.PressKey(Key.Escape);
        Assert.True(host.Platform.QuitRequested);
        // A quit request is just recorded by the host, so the same host can go on to load the next
        // screen.
        host.Load("Levels");
        host.Run(2);
        host.PressKey(Key.Escape);
        Assert.Equal("Newmenu", SceneManager.ActiveSceneName);
    }
}

public class BackKeyTests
{
    [Theory]
    [InlineData("AnimalSelection", "Newmenu", 2)]
    [InlineData("LevelSelection", "AnimalSelection", 2)]   // sound off: at once
    [InlineData("GunSelection", "Newmenu", 30)]            // after the back sound's 0.4 s
    public void EscapeIsTheBackButton(string from, string to, int frames)
    {
        using var host = new HeadlessHost(FrontTest.Catalog(("LevelSelection", FrontTest.BoardScene)), prefs: FrontTest.Store());
        host.Load(from);
        host.Run(2);
        host.PressKey(Key.Escape);
        // The result is false if the scene has not changed within the limit, so a slow return
        // fails as well as a wrong one.
        Assert.True(host.RunUntilScene(to, frames));
    }
}
