/*
 * Shows one of six animals, lets the player step through them, then stores the chosen index and
 * loads the level selection. Keys in Update and buttons in OnGUI lead to the same Step, Hunt and
 * Back. The index in counter picks the visible model, the title and, through the scene tag of the
 * same number, the camera's target.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>The animal choice: one animal on show, arrows to step, hunt stores the choice.</summary>
public sealed class AnimalSecletion : Component
{
    public float originalWidth = 1280f, originalHeight = 800f;
    public Vector3 scale;
    public SceneNode? stag, rabbit, wolf, boar, eagle, duck;
    public int counter;
    public string counerstring = "0";
    public Texture2D? bg;
    public GuiStyle? huntbtn, RightArrowStyle, LeftArrowStyle, backbutton;
    public SoundClip? btnClick;

    /// <summary>
    /// Set while a scene change is under way, so a second Hunt or Back does nothing. It takes
    /// LoadScene's result, so a load that returns false lets the screen answer again.
    /// </summary>
    private bool leaving;

    /// <summary>
    /// The order must match the models array in OnGUI and the scene tags "0" to "5", since one
    /// counter indexes them all.
    /// </summary>
    public static readonly IReadOnlyList<string> AnimalTitles = ["STAG", "RABBIT", "WOLF", "BOAR", "EAGLE", "DUCK"];

    protected override void Awake()
    {
        huntbtn ??= GameStyles.Get("hunt");
        RightArrowStyle ??= GameStyles.Get("arrow_right");
        LeftArrowStyle ??= GameStyles.Get("arrow_left");
        backbutton ??= GameStyles.Get("back");
        btnClick ??= GameSounds.Get("click");
    }

    protected override void Start()
    {
        // Only a stored 0 is replaced, so a gun chosen earlier is kept.
        if (PrefStore.GetInt(ProgressKeys.Gun) == 0) PrefStore.SetInt(ProgressKeys.Gun, 1);
        counter = 0;
        counerstring = "0";
    }

    protected override void Update()
    {
        // Desktop habits: Escape is back, the arrow keys step.
        if (leaving) return;
        if (GameInput.GetKeyDown(Key.Escape)) Back();
        else if (GameInput.GetKeyDown(Key.Right) && counter < 5) Step(+1);
        else if (GameInput.GetKeyDown(Key.Left) && counter >= 1) Step(-1);
        else if (GameInput.GetKeyDown(Key.Enter)) Hunt();
    }

    protected override void OnGUI()
    {
        float ow = originalWidth, oh = originalHeight;
        scale = Gui.ApplyScale(ow, oh);
        Gui.DrawTexture(new ScreenRect(0, 0, ow, oh), bg);

        var models = new[] { stag, rabbit, wolf, boar, eagle, duck };
        // Runs on every GUI pass, so a step shows at the next one; an unassigned model is skipped.
        for (int i = 0; i < models.Length; i++) models[i]?.SetActive(i == counter);

        if (counter >= 0 && counter < AnimalTitles.Count)
            Gui.Label(new ScreenRect(ow / 2 - 200, 40, 400, 80), AnimalTitles[counter], GameStyles.Get("title"));

        if (Gui.Button(new ScreenRect(ow - 280, oh - 80, 200, 62), "", huntbtn)) Hunt();
        if (counter < 5 && Gui.Button(new ScreenRect(ow - 100, oh / 2 - 35.5f, 53, 71), "", RightArrowStyle)) Step(+1);
        if (counter >= 1 && Gui.Button(new ScreenRect(29, oh / 2 - 35.5f, 53, 71), "", LeftArrowStyle)) Step(-1);
        if (Gui.Button(new ScreenRect(30, oh - 80, 196, 62), "", backbutton)) Back();
        Gui.Matrix = Matrix3x2.Identity;
    }

    /// <summary>
    /// Checks no bounds itself: the callers test counter first, which holds it within 0 to 5. From
    /// 2, Step(+1) gives 3, which shows BOAR and points the camera at the node tagged "3".
    /// </summary>
    private void Step(int by)
    {
        FrontSound.PlayOnce(Node, btnClick);
        counter += by;
        counerstring = counter.ToString(CultureInfo.InvariantCulture);
        Cameramove_New.target = Scene?.FindWithTag(counerstring);
    }

    private void Hunt()
    {
        if (leaving) return;
        leaving = true;
        // Stored before the routine's half-second wait, so the choice is the animal counter stood
        // at when hunt was pressed.
        PrefStore.SetInt(ProgressKeys.SelectedAnimal, counter);
        StartRoutine(HuntRoutine());
    }

    private IEnumerator HuntRoutine()
    {
        FrontSound.PlayOnce(Node, btnClick);
        yield return new WaitSeconds(0.5f);
        PlatformServices.Current.ShowBusy(BusyStyle.Small);
        leaving = SceneManager.LoadScene("LevelSelection");
    }

    private void Back()
    {
        if (leaving) return;
        FrontSound.PlayOnce(Node, btnClick);
        leaving = SceneManager.LoadScene("Newmenu");
    }
}
