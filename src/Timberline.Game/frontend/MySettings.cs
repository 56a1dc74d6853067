/*
 * Handles the main menu's settings panel: each handler changes a stored or live setting and then
 * calls Refresh, which rereads the settings and rewrites the value texts. Start brings volumes,
 * graphics and texts into line with the store. Sound is one switch, the SoundFx key, which drives
 * the volume of both sound sources. The look and bullet camera handlers go through LookSettings,
 * and node and text references may be left unset, in which case they are skipped.
 */
using System.Globalization;
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>Handlers of the main menu's settings panel and its cash display.</summary>
public sealed class MySettings : Component
{
    public SceneNode? CoinImage;
    public UiText? CashText;
    public SceneNode? settingsButton;
    public SoundSource? mm;
    public SoundSource? TapSound;

    /// <summary>Texts of the panel that show the current choices (optional).</summary>
    public UiText? soundValue, graphicsValue, sensitivityValue, invertValue, bulletCameraValue, fullScreenValue;

    /// <summary>The panel that is open, if any (Escape closes it).</summary>
    public SceneNode? openPanel;

    protected override void Start()
    {
        if (CoinImage is { ActiveSelf: false }) CoinImage.SetActive(true);
        if (settingsButton is { ActiveSelf: false }) settingsButton.SetActive(true);
        if (CashText is not null) CashText.Text = PrefStore.GetInt(ProgressKeys.Earnings).ToString(CultureInfo.InvariantCulture);
        // Only a stored 1 means sound on; any other value sets both sources to volume 0.
        SetVolumes(PrefStore.GetInt(ProgressKeys.SoundFx) == 1 ? 1f : 0f);
        // Comes before Refresh because the graphics text is taken from the renderer's quality,
        // which this call may change.
        LookSettings.ApplyGraphics();
        Refresh();
    }

    private void SetVolumes(float v)
    {
        // Only the volume changes, so neither source is stopped and Tap can go on calling Play
        // while sound is off.
        if (mm is not null) mm.Volume = v;
        if (TapSound is not null) TapSound.Volume = v;
    }

    private void Tap() => TapSound?.Play();

    public void OpenDailogue(SceneNode gm)
    {
        Tap();
        gm?.SetActive(true);
        // Remembers the latest panel opened; opening a second one replaces the reference without
        // hiding the first.
        openPanel = gm;
        Refresh();
        FrontAds.ShowInterstitialAd();
    }

    public void CloseDailogue(SceneNode gm)
    {
        Tap();
        gm?.SetActive(false);
        // Closing some other panel must not forget the one that is still tracked as open.
        if (openPanel == gm) openPanel = null;
    }

    public void RateUS() { Tap(); GameLinks.Open(GameLinks.RateLink); }
    public void MoreGames() { Tap(); GameLinks.Open(GameLinks.MoreGamesLink); }

    public void onclickHigh()
    {
        GameSettings.Preset = GraphicsPreset.High;
        Refresh();
    }

    public void onclickLow()
    {
        GameSettings.Preset = GraphicsPreset.Low;
        Refresh();
        FrontAds.ShowInterstialAd();
    }

    public void soundyes()
    {
        // The key is written before Refresh, which reads it back to choose between ON and OFF.
        PrefStore.SetInt(ProgressKeys.SoundFx, 1);
        SetVolumes(1f);
        Refresh();
    }

    public void soundno()
    {
        PrefStore.SetInt(ProgressKeys.SoundFx, 0);
        SetVolumes(0f);
        Refresh();
        FrontAds.ShowInterstialAd();
    }

    // ---- the desktop's own settings ----

    public void LookSlower() { Tap(); LookSettings.Sensitivity -= LookSettings.SensitivityStep; Refresh(); }
    /// <summary>
    /// Refresh reads the value back through the property, so the text shows what the setting holds
    /// after the step rather than a figure worked out here.
    /// </summary>
    public void LookFaster() { Tap(); LookSettings.Sensitivity += LookSettings.SensitivityStep; Refresh(); }
    public void ToggleInvertLook() { Tap(); LookSettings.InvertLook = !LookSettings.InvertLook; Refresh(); }
    /// <summary>
    /// Steps through the modes in a ring: 0 to 1, 1 to 2, and 2 to 0, since 3 % 3 is 0.
    /// </summary>
    public void NextBulletCamera() { Tap(); LookSettings.BulletCamera = (LookSettings.BulletCamera + 1) % 3; Refresh(); }
    public void ToggleFullScreen() { Tap(); Screen.FullScreen = !Screen.FullScreen; Refresh(); }

    /// <summary>Brings the panel's value texts up to date.</summary>
    public void Refresh()
    {
        if (soundValue is not null) soundValue.Text = PrefStore.GetInt(ProgressKeys.SoundFx) == 1 ? "ON" : "OFF";
        // Shows the quality in force in the renderer, not the stored choice, so it is right even
        // when nothing has been stored; 0 reads LOW, and 1 or more reads HIGH.
        if (graphicsValue is not null) graphicsValue.Text = RenderSettings.Quality >= 1 ? "HIGH" : "LOW";
        if (sensitivityValue is not null) sensitivityValue.Text = LookSettings.Sensitivity.ToString(CultureInfo.InvariantCulture) + " %";
        if (invertValue is not null) invertValue.Text = LookSettings.InvertLook ? "ON" : "OFF";
        if (bulletCameraValue is not null) bulletCameraValue.Text = LookSettings.BulletCameraText(LookSettings.BulletCamera);
        if (fullScreenValue is not null) fullScreenValue.Text = Screen.FullScreen ? "ON" : "OFF";
    }
}
