/*
 * Draws the main menu in immediate mode on a 1024 by 768 layout. Update advances the logo and
 * button offsets by frame time, and OnGUI draws at those offsets and handles the presses in the
 * same pass. A press on play goes through Play, which loads "LevelSelection" either at once or,
 * with effects on, from a routine that lets the click sound first. The exit dialogue and the three
 * sliding buttons exclude each other, depending on exitdialogue. The static SeedSwitches is shared
 * with MenuSwitches, so both kinds of menu seed the same keys.
 */
using System.Collections;
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Content;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>The drawn main menu: logo drops in, three buttons slide in from the right, free coins, exit dialogue.</summary>
public sealed class MenuScript : Component
{
    public float originalWidth = 1024f, originalHeight = 768f;
    public Vector3 scale;
    public SoundClip? btnaudio;
    public GuiStyle? playstyle, ratestyle, morestyle, freecoins, yesstyle, nostyle;
    public Texture2D? logo, exitbg;
    public bool exitdialogue;
    public float logoanimation = -300f;
    public float Buttonplay, Buttonrate, Buttonmore;
    public bool btnratestate, btnmorestate;
    public bool showcoinfree = true;

    /// <summary>
    /// Set while a scene change is under way; Play ignores presses until it is false again.
    /// </summary>
    private bool leaving;

    public MenuScript()
    {
        // Runs before Awake and Start, so a time scale left behind by an earlier scene does not
        // carry into this menu.
        GameTime.TimeScale = 1f;
    }

    protected override void Awake()
    {
        // Looks that are already set are kept; the named defaults fill only the gaps.
        btnaudio ??= GameSounds.Get("click");
        playstyle ??= GameStyles.Get("play");
        ratestyle ??= GameStyles.Get("rate");
        morestyle ??= GameStyles.Get("more");
        freecoins ??= GameStyles.Get("free_coins");
        yesstyle ??= GameStyles.Get("yes");
        nostyle ??= GameStyles.Get("no");
        logo ??= GamePictures.Get("logo");
        exitbg ??= GamePictures.Get("exit_dialog");
    }

    protected override void Start() => SeedSwitches();

    /// <summary>The main menu's seed: music and effects on unless the store already holds a value.</summary>
    public static void SeedSwitches()
    {
        if (PrefStore.GetInt(ProgressKeys.Music) == 0) PrefStore.SetInt(ProgressKeys.Music, 1);
        if (PrefStore.GetInt(ProgressKeys.FX) == 0) PrefStore.SetInt(ProgressKeys.FX, 1);
    }

    protected override void Update()
    {
        float dt = GameTime.DeltaTime;
        if (GameInput.GetKeyDown(Key.Escape)) exitdialogue = true;

        // The logo travels from -300 to 10 at 300 units a second, so it takes about 1.03 seconds.
        // A step may overshoot 10; the next frame snaps it back.
        if (logoanimation < 10f) logoanimation += 300f * dt; else logoanimation = 10f;

        // Each offset is how far a button's left edge stands in from the right edge of the layout.
        // The slides run one after another: play needs 342 / 400, about 0.86 seconds, and only its
        // arrival sets the flag that starts the rate button, whose arrival in turn starts the last
        // one. Each of those needs 278 / 400, about 0.7 seconds.
        if (Buttonplay < 342f) Buttonplay += 400f * dt;
        else { btnratestate = true; Buttonplay = 342f; }

        if (btnratestate)
        {
            if (Buttonrate < 278f) Buttonrate += 400f * dt;
            else { btnmorestate = true; Buttonrate = 278f; }
        }

        if (btnmorestate)
        {
            if (Buttonmore < 278f) Buttonmore += 400f * dt; else Buttonmore = 278f;
        }
    }

    protected override void OnGUI()
    {
        float ow = originalWidth, oh = originalHeight;
        scale = Gui.ApplyScale(ow, oh);
        Gui.DrawTexture(new ScreenRect(ow / 2 - 271, logoanimation, 542, 300), logo, ScaleMode.ScaleToFit);

        // A press hides this button, and the FreeCoins routine shows it again after 30 seconds.
        if (showcoinfree && Gui.Button(new ScreenRect(0, oh - 140, 232, 129), "", freecoins))
        {
            StartRoutine(FreeCoins());
            showcoinfree = false;
        }

        // While the dialogue is up the play, rate and more buttons are not drawn, so they cannot
        // be pressed behind it.
        if (exitdialogue)
        {
            Gui.DrawTexture(new ScreenRect(ow / 2 - 281, oh / 2 - 77, 562, 350), exitbg);
            // Without a store page to rate the game on, YES quits and NO stays.
            bool store = GameLinks.Offered(GameLinks.GameStoreLink);
            Gui.Label(new ScreenRect(ow / 2 - 261, oh / 2 - 37, 522, 150),
                store ? "Leaving the woods already?\nYES rates the game in its store, NO quits." : "Leaving the woods already?\nYES quits the game.",
                GameStyles.Get("dialog_text"));
            if (Gui.Button(new ScreenRect(ow / 2 - 235, oh / 2 + 150, 230, 70), "", yesstyle))
            {
                if (store) GameLinks.Open(GameLinks.GameStoreLink); else PlatformServices.Current.Quit();
            }
            if (Gui.Button(new ScreenRect(ow / 2 + 5, oh / 2 + 150, 230, 70), "", nostyle))
            {
                if (store) PlatformServices.Current.Quit(); else exitdialogue = false;
            }
        }
        else
        {
            // At offset 0 the left edge is at 1024, just outside the layout; at 342 it is at 682
            // and the button ends flush with the right edge.
            if (Gui.Button(new ScreenRect(ow - Buttonplay, oh / 2 + 40, 342, 119), "", playstyle)) Play();
            if (GameLinks.Offered(GameLinks.GameStoreLink) && Gui.Button(new ScreenRect(ow - Buttonrate, oh / 2 + 160, 278, 102), "", ratestyle))
            {
                if (PrefStore.GetInt(ProgressKeys.FX) == 1) FrontSound.PlayOnce(Node, btnaudio);
                GameLinks.Open(GameLinks.GameStoreLink);
            }
            if (GameLinks.Offered(GameLinks.StudioStoreLink) && Gui.Button(new ScreenRect(ow - Buttonmore, oh / 2 + 270, 278, 102), "", morestyle))
            {
                if (PrefStore.GetInt(ProgressKeys.FX) == 1) FrontSound.PlayOnce(Node, btnaudio);
                GameLinks.Open(GameLinks.StudioStoreLink);
            }
        }
        // Undoes the scale applied at the top, so that whatever is drawn next does not inherit
        // this menu's layout.
        Gui.Matrix = Matrix3x2.Identity;
    }

    private void Play()
    {
        // The button stays on screen during the one-second wait in LevelSound, so a second press
        // would otherwise start a second load.
        if (leaving) return;
        leaving = true;
        if (PrefStore.GetInt(ProgressKeys.FX) != 1)
        {
            PlatformServices.Current.ShowBusy(BusyStyle.Large);
            // The result of the load becomes the guard: if it is false, play can be pressed again.
            leaving = SceneManager.LoadScene("LevelSelection");
            return;
        }
        Log.Line("audio playstyle");
        StartRoutine(LevelSound());
    }

    private IEnumerator LevelSound()
    {
        FrontSound.PlayOnce(Node, btnaudio);
        // Gives the click a second to be heard before the busy sign and the load.
        yield return new WaitSeconds(1f);
        PlatformServices.Current.ShowBusy(BusyStyle.Large);
        leaving = SceneManager.LoadScene("LevelSelection");
    }

    private IEnumerator FreeCoins()
    {
        yield return new WaitSeconds(30f);
        showcoinfree = true;
    }
}

/// <summary>Seeds the music and effects switches on the main menu a player reaches, as the menu screen does.</summary>
public sealed class MenuSwitches : Component
{
    protected override void Start() => MenuScript.SeedSwitches();
}
