/*
 * Assembles three menu scenes out of nodes, components and the helpers of MenuUi. Each builder
 * runs straight through once; what happens afterwards rests with the components it adds. The panel
 * menu and the carousel pass their component's methods to the buttons as click handlers, so the
 * component has to exist before its buttons do. The rectangles held in public fields place those
 * buttons and let other code find them.
 */
using Timberline.Game.Content.Sound;
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Mathematics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Frontend;
using static Timberline.Game.Scenes.MenuUi;

namespace Timberline.Game.Scenes;

/// <summary>
/// The other menu screens: "Menu" (the drawn main menu), "mainmenu" (a panel menu with its own handlers)
/// and "Levels" (the carousel chooser of the animal).
/// </summary>
public static class FrontMenuScenes
{
    /// <summary>"Menu": logo, sliding buttons, free cash and the exit dialogue; Play goes to the level board.</summary>
    public static void BuildMenu(Scene scene)
    {
        FlatCamera(scene, Color.Hex("#101712"));
        Backdrop(scene, null, "menu_bg");
        Music(scene);
        // No buttons are laid out here, unlike in the other two builders: the screen's own working
        // is left to MenuScript, which shares its node with a sound source.
        var n = scene.CreateNode("MenuScript");
        n.AddComponent<SoundSource>();
        n.AddComponent<MenuScript>();
        scene.CreateNode("SaveNotice").AddComponent<SaveNotice>();
    }

    /// <summary>
    /// Offsetting by 150, half the width of 300, centres the column. The rows leave gaps of 16:
    /// Play ends at 420 + 84 = 504 and Menu starts at 520, ends at 592, and Exit starts at 608.
    /// </summary>
    public static readonly ScreenRect PanelPlayRect = new(W / 2 - 150, 420, 300, 84);
    public static readonly ScreenRect PanelMenuRect = new(W / 2 - 150, 520, 300, 72);
    public static readonly ScreenRect PanelExitRect = new(W / 2 - 150, 608, 300, 72);

    /// <summary>"mainmenu": Play leads to the carousel, Menu to the drawn menu, Exit (or Escape) quits.</summary>
    public static void BuildPanelMenu(Scene scene)
    {
        FlatCamera(scene, Color.Hex("#101712"));
        Backdrop(scene, null, "menu_bg");
        Picture(scene, null, "Logo", new ScreenRect(W / 2 - 290, 40, 580, 330), GamePictures.Get("logo"), 0, keepAspect: true);
        Music(scene);
        var n = scene.CreateNode("OnMenuNotify");
        // Kept in a variable because the three buttons below bind to this one instance.
        var notify = n.AddComponent<OnMenuNotify>();
        Button(scene, null, "PlayGame", PanelPlayRect, "play", notify.PlayGame, 5);
        Button(scene, null, "dispMenu", PanelMenuRect, "menu", notify.dispMenu, 5);
        Button(scene, null, "ExitGame", PanelExitRect, "exit", notify.ExitGame, 5);
        scene.CreateNode("SaveNotice").AddComponent<SaveNotice>();
    }

    /// <summary>
    /// This order decides both an animal's place in the row and its index in the carousel's lists.
    /// </summary>
    private static readonly Species[] species = [Species.Stag, Species.Rabbit, Species.Wolf, Species.Boar, Species.Eagle, Species.Duck];

    /// <summary>
    /// The arrows are 71 high, so 35.5 above the middle centres them. Select ends 24 above the
    /// bottom edge, while Back, 90 high from H - 90, reaches it.
    /// </summary>
    public static readonly ScreenRect CarouselPreviousRect = new(29, H / 2 - 35.5f, 53, 71);
    public static readonly ScreenRect CarouselNextRect = new(W - 100, H / 2 - 35.5f, 53, 71);
    public static readonly ScreenRect CarouselSelectRect = new(W - 280, H - 90, 230, 66);
    public static readonly ScreenRect CarouselBackRect = new(30, H - 90, 90, 90);

    /// <summary>"Levels": the six animals in a row, the camera gliding to the one on show; Select opens its board.</summary>
    public static void BuildCarousel(Scene scene)
    {
        var sun = scene.CreateNode("Sun");
        sun.Rotation = MathX.Euler(45, -40, 0);
        sun.AddComponent<Light>(l => l.Intensity = 1.1f);
        // The row of animals stands on a meadow; the woods rise behind it.
        var ground = LevelGround.Build(scene, 420f, 85, (x, z) => x < -30f ? (-30f - x) * 0.07f + 2f * MathF.Sin(z * 0.05f) * MathF.Min(1f, (-30f - x) / 30f) : 0f,
            Color.Hex("#5a7d3e"), Color.Hex("#3f6234"), Color.Hex("#6b5a44"));
        // The filter keeps trees out of the strip from x = -40 to 30, which holds the animals at x
        // = 0 and the camera's start at x = 5.6.
        ground.Trees(scene, 12, 320, 200f, [], 0f, (x, z) => x < -40f || x > 30f, Color.Hex("#2f5a33"));
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Color.Hex("#b8c8d0");
        RenderSettings.FogDensity = 0.006f;

        var models = new List<SceneNode>();
        for (int i = 0; i < species.Length; i++)
        {
            var m = AnimalModels.Create(species[i]);
            scene.AddRoot(m);
            // Animals stand 8 apart along Z, so index 0 is at z = 0, level with the camera's
            // start, and index 5 is at z = 40.
            m.Position = new Vector3(0, 0, i * 8f);
            m.Rotation = MathX.Euler(0, -160, 0);   // side on to the camera, head to the left
            models.Add(m);
        }

        // These nodes start out empty because the carousel needs references to them, while the
        // buttons placed under them need the carousel's methods. Hence the order: nodes, carousel,
        // then contents.
        var ui = scene.CreateNode("CarouselUi");
        var insufficient = scene.CreateNode("insuffcent");
        var congrats = scene.CreateNode("Congrats");
        var loading = scene.CreateNode("Loading");
        var buy = scene.CreateNode("Buy");
        var lockSign = scene.CreateNode("Lock");
        var select = scene.CreateNode("Select");

        var cam = scene.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.Position = new Vector3(5.6f, 2f, 0f);
        cam.AddComponent<ViewCamera>(c => c.Clear = CameraClear.Sky);
        cam.AddComponent<AudioListener>();
        var musicClip = GameSounds.Get("menu_music");
        // Music sits on the camera here instead of coming from the Music helper, since the
        // carousel is handed this source as BGMusic.
        var bgm = cam.AddComponent<SoundSource>(s => { s.Clip = musicClip; s.Loop = true; s.Bus = AudioBus.Music; s.Priority = SoundPriority.Music; });
        cam.AddComponent<bgmusic>(b => b.bgmusicaud = musicClip);
        var carousel = cam.AddComponent<RCCCarChange>(c =>
        {
            c.vehicles = models; c.mainCamera = cam; c.Lock = lockSign; c.Buy = buy; c.Select = select;
            c.insuffcent = insufficient; c.Congrats = congrats; c.Loading = loading;
            // Every animal is free to hunt: the carousel's own shop never asks for coins here.
            c.TruckPrice = Enumerable.Repeat(0, models.Count).ToList();
            c.BGMusic = bgm;
        });

        Text(scene, ui, "Title", new ScreenRect(0, 30, W, 80), "CHOOSE YOUR PREY", GameStyles.Get("title"), 1);
        Button(scene, ui, "Pervious", CarouselPreviousRect, "arrow_left", carousel.Pervious, 5);
        Button(scene, ui, "Next", CarouselNextRect, "arrow_right", carousel.Next, 5);
        // Parented to the select node rather than the general UI, so switching that node off takes
        // the button with it.
        Button(scene, select, "SelectMethod", CarouselSelectRect, "select", carousel.SelectMethod, 5);
        Button(scene, ui, "BackMethod", CarouselBackRect, "back", carousel.BackMethod, 5);
        // Spans W - 530 to W - 300, leaving 20 before Select at W - 280.
        Button(scene, buy, "BuyMethod", new ScreenRect(W - 530, H - 90, 230, 66), "buy", carousel.BuyMethod, 5);
        Picture(scene, lockSign, "LockSign", new ScreenRect(W / 2 - 50, H / 2 - 50, 100, 100), GamePictures.Get("locked"), 4);
        buy.SetActive(false);
        lockSign.SetActive(false);

        // The notice uses orders 30 to 32, clear of the ordinary buttons at 5; the loading text
        // goes higher still, at 40.
        Picture(scene, insufficient, "Panel", new ScreenRect(W / 2 - 275, H / 2 - 160, 550, 320), GamePictures.Get("notice"), 30, blocks: true);
        Text(scene, insufficient, "Text", new ScreenRect(W / 2 - 250, H / 2 - 130, 500, 170), "Not enough coins.", GameStyles.Get("notice_text"), 31);
        // The lambda passes along the dialogue it belongs to, as both notices share the one Ok
        // method.
        Button(scene, insufficient, "Ok", new ScreenRect(W / 2 - 100, H / 2 + 60, 200, 64), "ok", () => carousel.Ok(insufficient), 32);
        insufficient.SetActive(false);
        Picture(scene, congrats, "Panel", new ScreenRect(W / 2 - 275, H / 2 - 160, 550, 320), GamePictures.Get("notice"), 30, blocks: true);
        Text(scene, congrats, "Text", new ScreenRect(W / 2 - 250, H / 2 - 130, 500, 170), "It is yours!", GameStyles.Get("notice_text"), 31);
        Button(scene, congrats, "Ok", new ScreenRect(W / 2 - 100, H / 2 + 60, 200, 64), "ok", () => carousel.Ok(congrats), 32);
        congrats.SetActive(false);
        Text(scene, loading, "Text", new ScreenRect(0, H / 2 - 40, W, 80), "LOADING...", GameStyles.Get("title"), 40);
        loading.SetActive(false);
    }
}
