using Timberline.Core.Input;
using Timberline.Core.Platform;
using Timberline.Core.Scenes;

namespace Timberline.Game.Frontend;

/// <summary>
/// Escape on the main menu: closes the settings panel when it is open, otherwise opens the quit
/// dialogue (Yes quits, No or Escape again closes it).
/// </summary>
public sealed class MenuBackKey : Component
{
    public MySettings? settings;
    public SceneNode? settingsPanel;
    public SceneNode? exitDialog;

    protected override void Start() => exitDialog?.SetActive(false);

    protected override void Update()
    {
        if (!GameInput.GetKeyDown(Key.Escape)) return;
        if (settingsPanel is { ActiveSelf: true })
        {
            if (settings is not null) settings.CloseDailogue(settingsPanel); else settingsPanel.SetActive(false);
        }
        else if (exitDialog is not null) exitDialog.SetActive(!exitDialog.ActiveSelf);
    }

    public void Quit() => PlatformServices.Current.Quit();
    public void Stay() => exitDialog?.SetActive(false);
}
