/*
 * Gives a panel menu its actions: play loads "Levels", dispMenu loads "mainmenu", and Escape,
 * polled every frame, quits by the same ExitGame that a control can call.
 */
using Timberline.Core.Diagnostics;
using Timberline.Core.Input;
using Timberline.Core.Platform;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.Frontend;

/// <summary>Handlers of a panel menu's controls; Escape quits.</summary>
public sealed class OnMenuNotify : Component
{
    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.Escape)) ExitGame();
    }

    public void PlayGame()
    {
        // Set before the load so that the next scene does not start with a changed time scale.
        GameTime.TimeScale = 1f;
        Log.Line("PlayGame");
        SceneManager.LoadScene("Levels");
    }

    public void dispMenu()
    {
        Log.Line("dispMenu");
        SceneManager.LoadScene("mainmenu");
    }

    public void ExitGame() => PlatformServices.Current.Quit();

    public void onMusicClick() { }
    public void onSoundClick() { }
    public void playAnimSound() { }
}
