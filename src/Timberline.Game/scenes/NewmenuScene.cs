/*
 * Assembles the main menu in a single pass of Build, on the 1280 x 800 reference layout. Parts
 * that others refer to are made first: the music node before the settings logic that looks it up,
 * the settings logic before the gear button, the back-key handler before the Yes and No buttons
 * that call it. Draw order sets the layers: backdrop at -100, menu controls at 5, settings dimmer
 * at 20, quit dialogue from 40 and loading picture from 60. A new element needs an order inside
 * its own layer, and a button's caption takes the next order up.
 */
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Frontend;
using static Timberline.Game.Scenes.MenuUi;

namespace Timberline.Game.Scenes;

/// <summary>"Newmenu": the main menu with its picture buttons, settings panel, loading picture and music.</summary>
public static class NewmenuScene
{
    public static readonly ScreenRect PlayRect = new(490, 410, 300, 84);
    public static readonly ScreenRect WeaponRect = new(490, 510, 300, 72);
    public static readonly ScreenRect RateRect = new(440, 598, 195, 64);
    /// <summary>
    /// With RateRect this forms one centred row: 440 to 635, a gap of 10, then 645 to 840, whose
    /// middle is 640, half the reference width.
    /// </summary>
    public static readonly ScreenRect MoreRect = new(645, 598, 195, 64);
    public static readonly ScreenRect SettingRect = new(30, 30, 90, 90);
    /// <summary>
    /// Overlaps both RateRect and MoreRect, so it may be used only when neither of those buttons is
    /// built.
    /// </summary>
    public static readonly ScreenRect RangeRect = new(490, 598, 300, 64);

    private static void OpenRange()
    {
        LoadingImage.loadingstart = true;
        SceneManager.LoadScene("Range");
    }

    public static void Build(Scene scene)
    {
        FlatCamera(scene, Color.Hex("#101712"));
        Backdrop(scene, null, "menu_bg");
        Picture(scene, null, "Logo", new ScreenRect(W / 2 - 290, 24, 580, 290), GamePictures.Get("logo"), 0, keepAspect: true);
        Text(scene, null, "Name", new ScreenRect(0, 318, W, 70), "TIMBERLINE", GameStyles.Get("title"), 1);
        Music(scene);

        var ui = scene.CreateNode("MenuUi");
        ui.AddComponent<MenuSwitches>();
        var tap = ui.AddComponent<SoundSource>(s => s.Clip = GameSounds.Get("click"));

        // Cash display, top right.
        var coin = scene.CreateNode("CoinImage");
        Picture(scene, coin, "CashPlate", new ScreenRect(W - 290, 30, 260, 76), GamePictures.Get("cash"), 0);
        Text(scene, coin, "CashLabel", new ScreenRect(W - 280, 38, 100, 60), "CASH", GameStyles.Get("cash_label_text"), 1);
        var cashText = Text(scene, coin, "CashText", new ScreenRect(W - 190, 38, 150, 60), "0", GameStyles.Get("cash"), 1);

        // The settings panel and the quit dialogue, closed at first.
        var panel = scene.CreateNode("SettingsPanel");
        var exit = scene.CreateNode("ExitDialog");
        // Music(scene) must already have run: mm is found by the node name "Music", and a missing
        // node would leave it null without an error.
        MySettings settings = ui.AddComponent<MySettings>(m =>
        {
            m.CoinImage = coin; m.CashText = cashText; m.TapSound = tap; m.mm = scene.Find("Music")?.GetComponent<SoundSource>();
        });

        PictureButton<PlayButton>(scene, "PlayButton", PlayRect, "play", 5);
        PictureButton<WeaponButton>(scene, "WeaponButton", WeaponRect, "weapon", 5);
        // Links without an address are not offered.
        if (GameLinks.Offered(GameLinks.RateLink)) PictureButton<RateButton>(scene, "RateButton", RateRect, "rate", 5);
        // Rate and more are tested separately, so with one link offered the other's place stays
        // empty; the range button needs both to be absent.
        if (GameLinks.Offered(GameLinks.MoreGamesLink)) PictureButton<MoreButton>(scene, "MoreButton", MoreRect, "more", 5);
        // Where they would stand, the practice range (the rifles can be tried there without a mission).
        if (!GameLinks.Offered(GameLinks.RateLink) && !GameLinks.Offered(GameLinks.MoreGamesLink))
            Button(scene, null, "RangeButton", RangeRect, "missions", OpenRange, 5, caption: "PRACTICE RANGE");
        MissionBoardEntry.AddToNewmenu(scene);
        TrophyRoomScene.AddToNewmenu(scene);
        var settingBtn = PictureButton<SettingButton>(scene, "SettingButton", SettingRect, "gear", 5, b => b.opens = () => settings.OpenDailogue(panel));
        // Completes a two-way link: the button's handler captures settings, so settings had to
        // exist first and can receive the button's node only now.
        settings.settingsButton = settingBtn.Node;

        BuildSettingsPanel(scene, panel, settings, tap);
        panel.SetActive(false);

        // Order 40 puts this dimmer over the settings panel's at 20, and blocking keeps the
        // pointer from everything beneath; Yes and No stay reachable at 43.
        Picture(scene, exit, "Dim", new ScreenRect(0, 0, W, H), GamePictures.Get("dimmer"), 40, blocks: true);
        Picture(scene, exit, "Panel", new ScreenRect(W / 2 - 280, H / 2 - 150, 560, 300), GamePictures.Get("exit_dialog"), 41);
        Text(scene, exit, "Question", new ScreenRect(W / 2 - 260, H / 2 - 120, 520, 120), "Leave the hunt and quit the game?", GameStyles.Get("dialog_text"), 42);
        // Sits on the MenuUi node rather than on the panel or dialogue, so switching either of
        // those off leaves it running.
        var back = ui.AddComponent<MenuBackKey>(k => { k.settings = settings; k.settingsPanel = panel; k.exitDialog = exit; });
        Button(scene, exit, "Yes", new ScreenRect(W / 2 - 235, H / 2 + 40, 220, 70), "yes", back.Quit, 43);
        Button(scene, exit, "No", new ScreenRect(W / 2 + 15, H / 2 + 40, 220, 70), "no", back.Stay, 43);

        // The loading picture covers the menu once a button asks for another scene.
        var loading = scene.CreateNode("LoadingImage");
        // Has no parent, so the loading node's state does not carry over to it; it is hidden
        // separately and LoadingImage gets its own reference.
        var loadingText = Text(scene, null, "LoadingText", new ScreenRect(0, H / 2 - 40, W, 80), "LOADING...", GameStyles.Get("title"), 61).Node;
        loadingText.SetActive(false);
        loading.AddComponent<ScreenPicture>(p =>
        {
            p.Rect = new ScreenRect(0, 0, W, H); p.ReferenceWidth = W; p.ReferenceHeight = H; p.Texture = GamePictures.Get("splash");
            p.Order = 60; p.RaycastTarget = false;
        });
        loading.AddComponent<LoadingImage>(l => { l.settingbtn = settingBtn.Node; l.coinsimage = coin; l.loadingText = loadingText; });
        scene.CreateNode("SaveNotice").AddComponent<SaveNotice>();
    }

    private static void BuildSettingsPanel(Scene scene, SceneNode panel, MySettings s, SoundSource tap)
    {
        // The dimmer keeps the menu's picture buttons from the pointer; the screen itself is drawn by the panel.
        Picture(scene, panel, "Dim", new ScreenRect(0, 0, W, H), GamePictures.Get("dimmer"), 20, blocks: true);
        // The component and its screen share the same MySettings, which already holds the click
        // source as TapSound, so tap needs no wiring here.
        panel.AddComponent<SettingsPanel>(p => { p.settings = s; p.screen.Menu = s; });
        _ = tap;
    }
}
