using System.Numerics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Level;

namespace Timberline.Game.Autoplay;

/// <summary>
/// A seeded monkey: random taps, drags, key presses and waits, like a child let loose on the game.
/// <see cref="GoHome"/> switches it to finding its way back to the main menu through the game's own
/// controls (Back, pause, home), which a soak run requires to always succeed.
/// </summary>
public sealed class Monkey : IInputSource
{
    private static readonly Key[] Keys = [Key.Escape, Key.P, Key.Space, Key.Z, Key.R, Key.Enter, Key.F, Key.Left, Key.Right, Key.LeftShift];

    private readonly SeededRandom rng;
    private readonly InputFrame input = new();
    private int busyUntil;
    private Vector2? finger;
    private Vector2 drift;
    private Key heldKey = Key.None;
    private bool releaseTap;

    public Monkey(int seed) => rng = new SeededRandom(seed);

    /// <summary>The menus a lost player can always get back to.</summary>
    public static readonly string[] HomeScenes = ["Newmenu", "mainmenu", "Menu"];

    /// <summary>True while it is heading back to the main menu instead of playing about.</summary>
    public bool GoHome { get; set; }

    public int Actions { get; private set; }

    public InputFrame NextInput(int frame)
    {
        input.Clear();
        if (releaseTap) { releaseTap = false; return input; }
        if (GoHome) { Home(frame); return input; }
        if (finger is { } f)
        {
            // A drag in progress moves on a little each frame until it ends.
            if (frame >= busyUntil) { finger = null; return input; }
            finger = f + drift;
            input.Pointers[1] = finger.Value;
            return input;
        }
        if (heldKey != Key.None)
        {
            if (frame < busyUntil) { input.KeysHeld.Add(heldKey); return input; }
            heldKey = Key.None;
        }
        if (frame < busyUntil) return input;

        Actions++;
        float roll = rng.Value;
        if (roll < 0.45f)
        {
            Tap(new Vector2(rng.Range(0f, Screen.Width), rng.Range(0f, Screen.Height)));
        }
        else if (roll < 0.65f)
        {
            finger = new Vector2(rng.Range(0f, Screen.Width / 2f), rng.Range(0f, Screen.Height));
            drift = new Vector2(rng.Range(-12f, 12f), rng.Range(-8f, 8f));
            busyUntil = frame + rng.Range(5, 40);
            input.Pointers[1] = finger.Value;
        }
        else if (roll < 0.8f)
        {
            heldKey = Keys[rng.Range(0, Keys.Length)];
            busyUntil = frame + rng.Range(1, 30);
            input.KeysHeld.Add(heldKey);
        }
        else
        {
            busyUntil = frame + rng.Range(10, 90);
        }
        return input;
    }

    private void Tap(Vector2 p)
    {
        input.Pointers[0] = p;
        input.MousePosition = p;
        releaseTap = true;
    }

    /// <summary>Back to the main menu: in a level through pause and home, elsewhere with the Back key.</summary>
    private void Home(int frame)
    {
        finger = null; heldKey = Key.None;
        if (frame < busyUntil) return;
        busyUntil = frame + 20;
        var scene = SceneManager.ActiveScene;
        if (scene is null || HomeScenes.Contains(scene.Name)) return;
        if (scene.Name == Scenes.GameScenes.Startup)
        {
            // The consent gate's Agree, then a click skips the splash.
            var agree = Scenes.StartupScene.AgreeRect.Center;
            Tap(new Vector2(agree.X * Screen.Width / 1280f, agree.Y * Screen.Height / 800f));
            return;
        }
        var mission = scene.FindObjectOfType<GUI_Controller>();
        if (mission is null) { input.KeysHeld.Add(Key.Escape); return; }
        float sx = Screen.Width / mission.originalWidth, sy = Screen.Height / mission.originalHeight;
        float ow = mission.originalWidth, oh = mission.originalHeight;
        if (mission.start) { Tap(new Vector2(250 * sx, (oh - 148) * sy)); return; }
        // Each screen's home button, in the mission screen's reference pixels.
        if (GUI_Controller.pause) { Tap(new Vector2((ow - 250) * sx, (oh - 290) * sy)); return; }
        if (GUI_Controller.missionsuccess) { Tap(new Vector2((ow / 2 - 200) * sx, (oh - 132) * sy)); return; }
        if (GUI_Controller.missionfailed) { Tap(new Vector2((ow / 2 + 300) * sx, (oh - 132) * sy)); return; }
        input.KeysHeld.Add(Key.Escape);
    }
}
