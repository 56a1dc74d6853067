using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Render;
using Timberline.Core.Scenes;

namespace Timberline.Game.Frontend;

/// <summary>
/// A control of a panel laid out in the scene: its picture shows the hover look under the pointer
/// and a press calls the handler it was wired to.
/// </summary>
public sealed class PanelButton : Component
{
    public Texture2D? normalTexture, hoverTexture;
    public Action? onPress;

    /// <summary>Sound source that plays the tap (the panel's own), and whether taps are heard.</summary>
    public SoundSource? tapSound;

    private ScreenPicture? picture;

    protected override void Start()
    {
        picture = GetComponent<ScreenPicture>();
        if (picture is not null) picture.Texture = normalTexture;
    }

    protected override void OnPointerEnter() { if (picture is not null && hoverTexture is not null) picture.Texture = hoverTexture; }
    protected override void OnPointerExit() { if (picture is not null) picture.Texture = normalTexture; }

    protected override void OnPointerDown()
    {
        tapSound?.Play();
        onPress?.Invoke();
    }

    // Keyboard and pad reach the control through the GUI's focus.
    protected override void OnGUI()
    {
        if (picture is { PictureEnabled: true, Texture: not null } p && p.IsActiveAndEnabled && Gui.FocusTarget(p.ScreenRectPixels)) OnPointerDown();
    }

    protected override void OnDisable() { if (picture is not null) picture.Texture = normalTexture; }
}
