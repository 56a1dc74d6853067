/*
 * Gives the main menu's picture buttons one shared behaviour and lets each subclass supply only
 * its action. A pointer press, or a press through GUI focus, ends in OnPointerDown, which plays
 * the click if sound is on and then calls Act. The buttons that change scene raise
 * LoadingImage.loadingstart first, so the loading picture takes over; the others open a link or
 * call a wired handler.
 */
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>A main-menu picture button: hover look under the pointer, click sound, then its action.</summary>
public abstract class PictureButton : Component
{
    public Texture2D? normalTexture, hoverTexture;
    public SoundClip? btnClick;

    /// <summary>
    /// Looked up on every use and null when the node has no picture, so each caller tests it first.
    /// </summary>
    protected ScreenPicture? Picture => GetComponent<ScreenPicture>();

    protected override void Start()
    {
        if (Picture is { } p) p.Texture = normalTexture;
    }

    protected override void OnPointerEnter() { if (Picture is { } p && hoverTexture is not null) p.Texture = hoverTexture; }
    protected override void OnPointerExit() { if (Picture is { } p) p.Texture = normalTexture; }

    protected override void OnPointerDown()
    {
        if (PrefStore.GetInt(ProgressKeys.SoundFx) == 1) FrontSound.PlayOnce(Node, btnClick);
        Act();
    }

    protected abstract void Act();

    // Keyboard and pad reach the button through the GUI's focus.
    protected override void OnGUI()
    {
        // A button whose picture is disabled, empty or inactive is never offered as a focus
        // target, so keyboard and pad cannot press what is not shown.
        if (Picture is { PictureEnabled: true, Texture: not null } p && p.IsActiveAndEnabled && Gui.FocusTarget(p.ScreenRectPixels)) OnPointerDown();
    }
}

public sealed class PlayButton : PictureButton
{
    protected override void Start()
    {
        // The base call puts up the normal picture; without it this override would leave the
        // texture unset.
        base.Start();
        GameTime.TimeScale = 1f;
    }

    protected override void Act()
    {
        // Raised before the load is asked for, because LoadingImage only reacts in its own Update.
        LoadingImage.loadingstart = true;
        FrontAds.ShowInterstialAd();
        SceneManager.LoadScene("AnimalSelection");
    }
}

public sealed class WeaponButton : PictureButton
{
    protected override void Act()
    {
        LoadingImage.loadingstart = true;
        SceneManager.LoadScene("GunSelection");
    }
}

public sealed class RateButton : PictureButton
{
    protected override void Act() => GameLinks.Open(GameLinks.RateLink);
}

public sealed class MoreButton : PictureButton
{
    protected override void Act() => GameLinks.Open(GameLinks.MoreGamesLink);
}

/// <summary>Opens the settings panel; the panel control it sits on is wired to <see cref="MySettings.OpenDailogue"/>.</summary>
public sealed class SettingButton : PictureButton
{
    public Action? opens;
    /// <summary>
    /// With nothing wired, a press makes only the click sound.
    /// </summary>
    protected override void Act() => opens?.Invoke();
}
