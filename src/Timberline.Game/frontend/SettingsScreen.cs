using System.Globalization;
using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>
/// The settings screen, drawn by whoever shows it (the main menu's panel, the pause screen): sound
/// buses, display, graphics, view and controls, two columns of rows in 1280 x 800 reference pixels,
/// fitted to the window as one panel. Every change is stored at once.
/// </summary>
public sealed class SettingsScreen
{
    public const float RefW = 1280f, RefH = 800f;
    public const string ControlsScene = "Controls";

    public static readonly ScreenRect PanelRect = new(120, 30, 1040, 740);
    private const float RowY = 140, RowStep = 60, RowH = 50;
    private static readonly float[] Columns = { 155, 675 };

    /// <summary>Row r of column c: the label, the step-down control, the value and the step-up control.</summary>
    public static ScreenRect Label(int c, int r) => new(Columns[c], RowY + r * RowStep, 190, RowH);
    public static ScreenRect Less(int c, int r) => new(Columns[c] + 195, RowY + r * RowStep, 56, RowH);
    public static ScreenRect Value(int c, int r) => new(Columns[c] + 255, RowY + r * RowStep, 150, RowH);
    public static ScreenRect More(int c, int r) => new(Columns[c] + 409, RowY + r * RowStep, 56, RowH);

    public static readonly ScreenRect ControlsRect = new(160, 640, 220, 70);
    public static readonly ScreenRect PrivacyRect = new(400, 640, 220, 70);
    public static readonly ScreenRect CloseRect = new(900, 640, 220, 70);

    private readonly GuiStyle label, value, step, button, close, title, body;
    private readonly Texture2D? panel, dimmer;
    private bool showPrivacy;

    /// <summary>The main menu's handlers, so its own sources follow the sound switch; none in a level.</summary>
    public MySettings? Menu;

    /// <summary>Whether the controls page can be opened from here (leaving a hunt for it would lose the hunt).</summary>
    public bool OfferControls = true;

    public SettingsScreen()
    {
        label = GameStyles.Get("settings_label").Copy("settings_row_label");
        label.Alignment = TextAnchor.MiddleLeft;
        label.WordWrap = false;
        value = GameStyles.Get("settings_value_text").Copy("settings_row_value");
        value.WordWrap = false;
        step = GameStyles.Get("less").Copy("settings_step");
        button = GameStyles.Get("settings");
        close = GameStyles.Get("ok");
        title = GameStyles.Get("title");
        body = GameStyles.Get("notice_text").Copy("privacy_text");
        body.Alignment = TextAnchor.UpperLeft;
        panel = GamePictures.Get("panel");
        dimmer = GamePictures.Get("dimmer");
    }

    /// <summary>Draws the screen; false once the player closed it (Close or Escape).</summary>
    public bool Draw()
    {
        var previous = Gui.Matrix;
        try
        {
            Gui.ApplyScale(RefW, RefH);
            Gui.DrawTexture(new ScreenRect(0, 0, RefW, RefH), dimmer);
            using var fitted = Gui.Panel(PanelRect);
            Gui.DrawTexture(PanelRect, panel);
            if (showPrivacy) return DrawPrivacy();
            Gui.Label(new ScreenRect(PanelRect.X, PanelRect.Y + 20, PanelRect.Width, 70), "SETTINGS", title);
            DrawSound();
            DrawView();
            if (OfferControls && SceneManager.Catalog?.IsBuilt(ControlsScene) == true && Gui.Button(ControlsRect, "CONTROLS", button))
                // Back on the page returns here, not wherever the page was last opened from.
                Controls.ControlsPage.Open(SceneManager.ActiveSceneName);
            if (Gui.Button(PrivacyRect, "PRIVACY", button)) showPrivacy = true;
            bool closed = Gui.Button(CloseRect, "CLOSE", close) || GameInput.GetKeyDown(Key.Escape);
            if (closed) GameSettings.ApplyView(SceneManager.ActiveScene);
            return !closed;
        }
        finally { Gui.Matrix = previous; }
    }

    private bool DrawPrivacy()
    {
        Gui.Label(new ScreenRect(PanelRect.X, PanelRect.Y + 20, PanelRect.Width, 70), "PRIVACY", title);
        Gui.Label(new ScreenRect(PanelRect.X + 50, PanelRect.Y + 110, PanelRect.Width - 100, 480), GameLinks.PrivacyText, body);
        if (Gui.Button(CloseRect, "BACK", close) || GameInput.GetKeyDown(Key.Escape)) showPrivacy = false;
        return true;
    }

    private void DrawSound()
    {
        Stepper(0, 0, "Master volume", GameSettings.Percent(GameSettings.MasterVolume), d => GameSettings.MasterVolume += d * GameSettings.VolumeStep);
        Stepper(0, 1, "Music volume", GameSettings.Percent(GameSettings.MusicVolume), d => GameSettings.MusicVolume += d * GameSettings.VolumeStep);
        Stepper(0, 2, "Effects volume", GameSettings.Percent(GameSettings.FxVolume), d => GameSettings.FxVolume += d * GameSettings.VolumeStep);
        Stepper(0, 3, "Sound", OnOff(PrefStore.GetInt(ProgressKeys.SoundFx) == 1), _ => ToggleButtonSounds());
        Stepper(0, 4, "Mute in background", OnOff(GameSettings.MuteOnFocusLoss), _ => GameSettings.MuteOnFocusLoss = !GameSettings.MuteOnFocusLoss);
        Stepper(0, 5, "Display", GameSettings.DisplayText(Screen.Mode), d => GameSettings.Display = (DisplayMode)(((int)Screen.Mode + d + 3) % 3));
        Stepper(0, 6, "Resolution", GameSettings.ResolutionText(), GameSettings.StepResolution);
    }

    private void DrawView()
    {
        Stepper(1, 0, "Graphics", GameSettings.PresetText(GameSettings.Preset), d => GameSettings.Preset = (GraphicsPreset)Math.Clamp((int)GameSettings.Preset + d, 0, 2));
        Stepper(1, 1, "Vegetation", GameSettings.Percent(GameSettings.VegetationDensity), d => GameSettings.VegetationDensity += d * GameSettings.VegetationStep);
        Stepper(1, 2, "Field of view", GameSettings.FieldOfView.ToString(CultureInfo.InvariantCulture) + "\u00b0", d => GameSettings.FieldOfView += d * GameSettings.FieldOfViewStep);
        Stepper(1, 3, "Look speed", GameSettings.Percent(LookSettings.Sensitivity), d => LookSettings.Sensitivity += d * LookSettings.SensitivityStep);
        Stepper(1, 4, "Scope speed", GameSettings.Percent(GameSettings.ScopeSensitivity), d => GameSettings.ScopeSensitivity += d * LookSettings.SensitivityStep);
        Stepper(1, 5, "Invert look", OnOff(LookSettings.InvertLook), _ => LookSettings.InvertLook = !LookSettings.InvertLook);
        Stepper(1, 6, "Bullet camera", LookSettings.BulletCameraText(LookSettings.BulletCamera), d => LookSettings.BulletCamera = (LookSettings.BulletCamera + d + 3) % 3);
    }

    private void ToggleButtonSounds()
    {
        bool on = PrefStore.GetInt(ProgressKeys.SoundFx) == 1;
        if (Menu is not null) { if (on) Menu.soundno(); else Menu.soundyes(); }
        else PrefStore.SetInt(ProgressKeys.SoundFx, on ? 0 : 1);
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    /// <summary>A row: its label, the value between a step-down and a step-up control.</summary>
    private void Stepper(int c, int r, string name, string shown, Action<int> change)
    {
        Gui.Label(Label(c, r), name, label);
        if (Gui.Button(Less(c, r), "<", step)) change(-1);
        Gui.Label(Value(c, r), shown, value);
        if (Gui.Button(More(c, r), ">", step)) change(1);
    }
}

/// <summary>The main menu's settings panel: shows the settings screen while its node is active.</summary>
public sealed class SettingsPanel : Component
{
    public MySettings? settings;
    public readonly SettingsScreen screen = new();

    protected override void OnGUI()
    {
        if (screen.Draw()) return;
        if (settings is not null) settings.CloseDailogue(Node); else Node.SetActive(false);
    }
}
