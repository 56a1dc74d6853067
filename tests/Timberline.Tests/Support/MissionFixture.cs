using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Ads;
using Timberline.Game.Level;
using Timberline.Game.Scenes;

namespace Timberline.Tests.Support;

/// <summary>Counts busy-indicator requests (the test platform only keeps the last one, and a load hides it).</summary>
public sealed class BusyCountingPlatform : IPlatform
{
    private readonly TestPlatform inner = new();
    public int SmallBusyShown { get; private set; }
    public bool OpenUrl(string url) => inner.OpenUrl(url);
    public void Quit() => inner.Quit();
    public bool QuitRequested => inner.QuitRequested;
    public void ShowBusy(BusyStyle style) { if (style == BusyStyle.Small) SmallBusyShown++; inner.ShowBusy(style); }
    public void HideBusy() => inner.HideBusy();
    public BusyStyle? Busy => inner.Busy;
    public int TargetFrameRate { get => inner.TargetFrameRate; set => inner.TargetFrameRate = value; }
    public IPermissionService Permissions => inner.Permissions;
    public string DataFolder => inner.DataFolder;
}

/// <summary>
/// A mission in a headless host: the mission test scene (optionally under an environment scene's name,
/// so career progress is recorded), stand-ins for the menus it leaves to, and reference-pixel taps.
/// </summary>
public sealed class Mission : IDisposable
{
    public const float RefW = 1024f, RefH = 728f;

    public static readonly ScreenRect StartButton = new(150, RefH - 180, 200, 64);
    public static readonly ScreenRect PauseButton = new(RefW - 120, 0, 108, 96);
    /// <summary>A button of a panel that is fitted to the window as a whole.</summary>
    public readonly record struct InPanel(ScreenRect Panel, ScreenRect Rect);

    private static readonly ScreenRect Pause = GUI_Controller.PausePanel(RefW, RefH);
    private static readonly ScreenRect Won = GUI_Controller.SuccessPanel(RefW, RefH);
    private static readonly ScreenRect Lost = GUI_Controller.FailurePanel(RefW, RefH);
    public static readonly InPanel PauseResume = new(Pause, new(230, RefH - 330, 200, 80));
    public static readonly InPanel PauseRetry = new(Pause, new(RefW / 2 - 50, RefH - 330, 200, 80));
    public static readonly InPanel PauseSettings = new(Pause, GUI_Controller.PauseSettingsRect(RefW, RefH));
    public static readonly InPanel PauseHome = new(Pause, new(RefW - 350, RefH - 330, 200, 80));
    public static readonly InPanel SuccessNext = new(Won, new(RefW / 2 + 200, RefH - 170, 200, 75));
    public static readonly InPanel SuccessRetry = new(Won, new(RefW / 2 - 50, RefH - 170, 200, 75));
    public static readonly InPanel SuccessHome = new(Won, new(RefW / 2 - 300, RefH - 170, 200, 75));
    public static readonly InPanel FailureRetry = new(Lost, new(RefW / 2 - 50, RefH - 170, 200, 75));
    public static readonly InPanel FailureHome = new(Lost, new(RefW / 2 + 200, RefH - 170, 200, 75));

    public HeadlessHost Host { get; }
    public MemoryPrefBackend Prefs { get; }
    public BusyCountingPlatform Platform { get; } = new();
    public AdManager Ads1 { get; }
    public AdmobTest Ads2 { get; }

    /// <param name="sceneName">The catalog name the mission scene is loaded under ("MissionTest", "Level1" …).</param>
    /// <param name="build">Another builder for that scene (a fixture missing some level object).</param>
    public Mission(string sceneName = "MissionTest", int width = 1280, int height = 800, int target = 1, int timeLimit = 60,
        IEnumerable<KeyValuePair<string, int>>? prefs = null, Action<Scene>? build = null, bool withMenus = true)
    {
        var catalog = GameScenes.CreateCatalog();
        if (sceneName != "MissionTest" || build is not null) catalog.SetBuilder(sceneName, build ?? MissionTestScene.Build);
        foreach (var menu in new[] { "Newmenu", "LevelSelection" })
            catalog.SetBuilder(menu, withMenus ? _ => { } : null);
        Prefs = new MemoryPrefBackend(prefs ?? []);
        Host = new HeadlessHost(catalog, width, height, prefs: Prefs, platform: Platform);
        DragonCounter.totalanimals = target;
        GUI_Controller.time_Limit = timeLimit;
        GUI_Controller.hint = "Hunt down the target";
        GUI_Controller.adcount = 0;
        Ads1 = new SceneNode("ads").AddComponent<AdManager>();
        Ads2 = new SceneNode("ads").AddComponent<AdmobTest>();
        AdManager.instence = Ads1;
        AdmobTest.instence = Ads2;
        Host.Load(sceneName);
        Host.Step();
    }

    public GUI_Controller Controller => Host.Scene!.FindObjectOfType<GUI_Controller>()!;
    public int Earnings => PrefStore.GetInt("Earnings");

    /// <summary>Taps the centre of a rectangle given in the HUD's reference pixels.</summary>
    public void Tap(ScreenRect r) =>
        Host.Tap(r.Center.X * Screen.Width / RefW, r.Center.Y * Screen.Height / RefH);

    /// <summary>Taps a panel's button where the fitted panel puts it.</summary>
    public void Tap(InPanel b)
    {
        var m = Gui.FitPanel(b.Panel, System.Numerics.Matrix3x2.CreateScale(Screen.Width / RefW, Screen.Height / RefH), Screen.Width, Screen.Height);
        var c = System.Numerics.Vector2.Transform(b.Rect.Center, m);
        Host.Tap(c.X, c.Y);
    }

    /// <summary>Presses start and runs until the briefing has ended.</summary>
    public Mission Begin()
    {
        Tap(StartButton);
        Assert.True(Host.RunUntil(() => !Controller.start, 120), "the briefing did not end");
        return this;
    }

    public void RunSeconds(float s) => Host.RunSeconds(s);

    /// <summary>Whether the last GUI pass drew this picture.</summary>
    public static bool Drew(Texture2D? picture) => picture is not null && Gui.Commands.Any(c => c.Texture == picture);

    public static bool DrewText(string text) => Gui.Commands.Any(c => c.Text == text);

    public void Dispose()
    {
        AdManager.instence = null;
        AdmobTest.instence = null;
        GameTime.TimeScale = 1f;
        Host.Dispose();
    }
}
