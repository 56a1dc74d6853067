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
    public static readonly ScreenRect MoreRect = new(645, 598, 195, 64);
    public static readonly ScreenRect SettingRect = new(30, 30, 90, 90);

    public static void Build(Scene scene)
    {
        FlatCamera(scene, Color.Hex("#101712"));
        Backdrop(scene, null, "menu_bg");
        Picture(scene, null, "Logo", new ScreenRect(W / 2 - 290, 24, 580, 290), GamePictures.Get("logo"), 0, keepAspect: true);
        Text(scene, null, "Name", new ScreenRect(0, 318, W, 70), "TIMBERLINE", GameStyles.Get("title"), 1);
        Music(scene);

        var ui = scene.CreateNode("MenuUi");
        var tap = ui.AddComponent<SoundSource>(s => s.Clip = GameSounds.Get("click"));

        // Cash display, top right.
        var coin = scene.CreateNode("CoinImage");
        Picture(scene, coin, "CashPlate", new ScreenRect(W - 290, 30, 260, 76), GamePictures.Get("cash"), 0);
        Text(scene, coin, "CashLabel", new ScreenRect(W - 280, 38, 100, 60), "CASH", GameStyles.Get("cash_label_text"), 1);
        var cashText = Text(scene, coin, "CashText", new ScreenRect(W - 190, 38, 150, 60), "0", GameStyles.Get("cash"), 1);

        // The settings panel and the quit dialogue, closed at first.
        var panel = scene.CreateNode("SettingsPanel");
        var exit = scene.CreateNode("ExitDialog");
        MySettings settings = ui.AddComponent<MySettings>(m =>
        {
            m.CoinImage = coin; m.CashText = cashText; m.TapSound = tap; m.mm = scene.Find("Music")?.GetComponent<SoundSource>();
        });

        PictureButton<PlayButton>(scene, "PlayButton", PlayRect, "play", 5);
        PictureButton<WeaponButton>(scene, "WeaponButton", WeaponRect, "weapon", 5);
        PictureButton<RateButton>(scene, "RateButton", RateRect, "rate", 5);
        PictureButton<MoreButton>(scene, "MoreButton", MoreRect, "more", 5);
        MissionBoardEntry.AddToNewmenu(scene);
        TrophyRoomScene.AddToNewmenu(scene);
        var settingBtn = PictureButton<SettingButton>(scene, "SettingButton", SettingRect, "gear", 5, b => b.opens = () => settings.OpenDailogue(panel));
        settings.settingsButton = settingBtn.Node;

        BuildSettingsPanel(scene, panel, settings, tap);
        panel.SetActive(false);

        Picture(scene, exit, "Dim", new ScreenRect(0, 0, W, H), GamePictures.Get("dimmer"), 40, blocks: true);
        Picture(scene, exit, "Panel", new ScreenRect(W / 2 - 280, H / 2 - 150, 560, 300), GamePictures.Get("exit_dialog"), 41);
        Text(scene, exit, "Question", new ScreenRect(W / 2 - 260, H / 2 - 120, 520, 120), "Leave the hunt and quit the game?", GameStyles.Get("dialog_text"), 42);
        var back = ui.AddComponent<MenuBackKey>(k => { k.settings = settings; k.settingsPanel = panel; k.exitDialog = exit; });
        Button(scene, exit, "Yes", new ScreenRect(W / 2 - 235, H / 2 + 40, 220, 70), "yes", back.Quit, 43);
        Button(scene, exit, "No", new ScreenRect(W / 2 + 15, H / 2 + 40, 220, 70), "no", back.Stay, 43);

        // The loading picture covers the menu once a button asks for another scene.
        var loading = scene.CreateNode("LoadingImage");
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

    // Panel rows (reference pixels): label, two controls, the current value.
    private const float PanelX = 250, PanelY = 60, PanelW = 780, PanelH = 680;
    private const float RowY = 145, RowStep = 56, LabelX = 300, C1 = 590, C2 = 740, ValueX = 890;

    public static ScreenRect PanelRow(int row, float x, float w) => new(x, RowY + row * RowStep, w, 50);

    private static void BuildSettingsPanel(Scene scene, SceneNode panel, MySettings s, SoundSource tap)
    {
        Picture(scene, panel, "Dim", new ScreenRect(0, 0, W, H), GamePictures.Get("dimmer"), 20, blocks: true);
        Picture(scene, panel, "Panel", new ScreenRect(PanelX, PanelY, PanelW, PanelH), GamePictures.Get("panel"), 21);
        Text(scene, panel, "Title", new ScreenRect(PanelX, PanelY + 10, PanelW, 70), "SETTINGS", GameStyles.Get("title"), 22);
        var label = GameStyles.Get("settings_label").Copy("settings_label_left");
        label.Alignment = TextAnchor.MiddleLeft;
        var value = GameStyles.Get("settings_value_text");

        UiText Row(int row, string text, string style1, Action a1, string? cap1, string? style2, Action? a2, string? cap2)
        {
            Text(scene, panel, text, PanelRow(row, LabelX, 280), text, label, 22);
            Button(scene, panel, text + " 1", PanelRow(row, C1, 140), style1, a1, 23, cap1);
            if (style2 is not null && a2 is not null) Button(scene, panel, text + " 2", PanelRow(row, C2, 140), style2, a2, 23, cap2);
            return Text(scene, panel, text + " value", PanelRow(row, ValueX, 120), "", value, 22);
        }

        s.soundValue = Row(0, "Sound", "on", s.soundyes, null, "off", s.soundno, null);
        s.graphicsValue = Row(1, "Graphics", "high", s.onclickHigh, null, "low", s.onclickLow, null);
        s.sensitivityValue = Row(2, "Look sensitivity", "less", s.LookSlower, "-", "more_sens", s.LookFaster, "+");
        s.invertValue = Row(3, "Invert look", "switch", s.ToggleInvertLook, "SWITCH", null, null, null);
        s.bulletCameraValue = Row(4, "Bullet camera", "change", s.NextBulletCamera, "CHANGE", null, null, null);
        s.fullScreenValue = Row(5, "Full screen", "switch", s.ToggleFullScreen, "SWITCH", null, null, null);
        // The bullet camera's value is wider than the others.
        s.bulletCameraValue.Rect = PanelRow(4, C2, 260);

        var controls = GameStyles.Get("controls_text").Copy("controls_text_left");
        controls.Alignment = TextAnchor.UpperLeft;
        float cy = RowY + 6 * RowStep + 6;
        Text(scene, panel, "ControlsTitle", new ScreenRect(LabelX, cy, 300, 30), "CONTROLS", label, 22);
        Text(scene, panel, "ControlsLeft", new ScreenRect(LabelX, cy + 32, 330, 110),
            "Look: hold the right mouse button and drag\nFire: the FIRE button or Space\nScope: Z or the middle mouse button\nScope zoom: mouse wheel", controls, 22);
        Text(scene, panel, "ControlsRight", new ScreenRect(LabelX + 360, cy + 32, 330, 110),
            "Reload: R    Hold breath: Shift\nBullet camera: B on or off, F preset\nFull screen: F11\nBack and pause: Escape", controls, 22);

        Button(scene, panel, "Rate", new ScreenRect(PanelX + 40, PanelY + PanelH - 90, 200, 64), "rate", s.RateUS, 23);
        Button(scene, panel, "More", new ScreenRect(PanelX + 260, PanelY + PanelH - 90, 200, 64), "more", s.MoreGames, 23);
        Button(scene, panel, "Close", new ScreenRect(PanelX + PanelW - 240, PanelY + PanelH - 90, 200, 64), "ok", () => s.CloseDailogue(panel), 23, "CLOSE");
        _ = tap;
    }
}
