using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>The splash: seven seconds (or a click or key), then the main menu.</summary>
public sealed class SplashManagerScript : Component
{
    private bool gone;

    protected override void Start()
    {
        GameTime.TimeScale = 1f;
        PrefStore.SetInt(ProgressKeys.Music, 1);
        Invoke(nameof(SceneChange), 7f);
    }

    protected override void Update()
    {
        // A click or a key skips the wait.
        if (!gone && (GameInput.PointerDown || GameInput.AnyKeyDown))
        {
            CancelInvoke(nameof(SceneChange));
            SceneChange();
        }
    }

    public void SceneChange()
    {
        gone = true;
        SceneManager.LoadScene("Newmenu");
    }
}
