/*
 * Opens each listed screen, redraws it at a range of window sizes and runs GuiAudit over the GUI
 * commands of that frame. Screens maps a name to a delegate that opens the screen, through Front
 * for menu scenes and through InMission for states of a running mission. The window size and the
 * command list are static, so a frame must run after each resize before the audit reads anything.
 * FaultyScreen checks the audit itself with deliberate faults, and a separate test covers the shop
 * camera's field of view, which the GUI commands cannot show.
 */
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Game.Frontend;
using Timberline.Game.Level;
using Timberline.Game.Scenes;
using Timberline.Tests.Level;
using Timberline.Tests.Support;

namespace Timberline.Tests.Frontend;

/// <summary>
/// Every screen a player meets, at the window sizes players use: nothing leaves the window, no
/// caption spills off its plate, nothing sits on top of anything else, captions contrast.
/// </summary>
public class ScreenFitTests
{
    /// <summary>
    /// The shapes run from 4:3 (800 x 600, about 1.33) to ultra-wide (2560 x 1080, about 2.37), so
    /// both narrow and wide layouts are exercised.
    /// </summary>
    public static readonly (int w, int h)[] Sizes =
        { (800, 600), (1024, 600), (1280, 800), (1366, 768), (1920, 1080), (2560, 1080), (3840, 2160) };

    /// <summary>A screen: how to open it (a host at 1280 x 800, run until it shows).</summary>
    private static readonly Dictionary<string, Func<IDisposable>> Screens = new()
    {
        ["Consent gate"] = () => Front(GameScenes.Startup),
        ["Consent gate privacy"] = () => Front(GameScenes.Startup, h => h.TapRef(StartupScene.PrivacyRect, 1280, 800)),
        ["Splash"] = () => Front(GameScenes.Startup, prefs: [("LoginUser", 1)]),
        ["Newmenu"] = () => Front("Newmenu"),
        ["Newmenu with its links"] = () => { var links = FrontTest.WithLinks(); var h = Front("Newmenu"); links.Dispose(); return h; },
        ["Newmenu settings"] = () => Front("Newmenu", h => h.TapRef(NewmenuScene.SettingRect, 1280, 800)),
        ["Newmenu quit dialogue"] = () => Front("Newmenu", h => { h.PressKey(Key.Escape); }),
        ["AnimalSelection"] = () => Front("AnimalSelection"),
        ["GunSelection"] = () => Front("GunSelection"),
        ["GunSelection last rifle"] = () => Front("GunSelection", h => h.Scene!.FindObjectOfType<Gun_Select>()!.no = 7),
        ["Mission board"] = () => Front("Game", prefs: [("LastLevel", 26)]),
        ["Level picker"] = () => Front("LevelPicker"),
        ["Menu"] = () => Front("Menu", h => h.Run(240)),
        ["Levels"] = () => Front("Levels"),
        ["mainmenu"] = () => Front("mainmenu"),
        ["Stag board"] = () => Front("LevelSelection", prefs: [("SelectedAnimal", 0), ("Earnings", 123456789)]),
        ["Eagle board"] = () => Front("LevelSelection", prefs: [("SelectedAnimal", 4)]),
        ["Practice range"] = () => Front("Range"),
        ["Trophy room"] = () => Front(TrophyRoomScene.Name),
        ["Briefing"] = () => InMission(_ => { }),
        ["HUD"] = () => InMission(m => m.Begin()),
        ["Pause"] = () => InMission(m => { m.Begin().Controller.PressPause(); Assert.True(GUI_Controller.pause); }),
        ["Pause settings"] = () => InMission(m => { m.Begin().Controller.PressPause(); m.Controller.settingsOpen = true; }),
        ["Success"] = () => InMission(m => { m.Begin(); GUI_Controller.missionsuccess = true; }),
        ["Success, rich"] = () => InMission(m => { m.Begin(); GUI_Controller.missionsuccess = true; }, [new("Earnings", 1_999_999_999)]),
        ["Failure"] = () => InMission(m => { m.Begin(); GUI_Controller.missionfailed = true; }),
    };

    /// <summary>
    /// Hands out names rather than delegates: a test case then carries a readable string, and the
    /// test looks up the opener itself.
    /// </summary>
    public static TheoryData<string> ScreenNames() => new(Screens.Keys);

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void EveryScreenFitsEveryWindow(string screen)
    {
        using var run = Screens[screen]();
        // InMission returns a Mission that holds its host, while Front returns the host itself;
        // IDisposable is the type they share, and disposing run ends either.
        var host = run is Mission m ? m.Host : (HeadlessHost)run;
        var problems = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            // The screen is opened once and then resized. Gui.Commands still holds the previous
            // layout until Step draws a frame at the new size, so the audit must come after it.
            Screen.Width = w; Screen.Height = h;
            host.Step();
            problems.AddRange(GuiAudit.Problems(Gui.Commands, w, h).Distinct().Select(p => $"{w}x{h}: {p}"));
        }
        // Problems from all sizes are gathered before the assertion, so one run reports more than
        // the first bad window; the message stops at 40 entries.
        Assert.True(problems.Count == 0, $"{screen}:\n" + string.Join("\n", problems.Take(40)));
    }

    /// <summary>A screen with one of each fault the walk looks for.</summary>
    private sealed class FaultyScreen : Core.Scenes.Component
    {
        protected override void OnGUI()
        {
            // The test opens this screen at 1024 x 768, the same as the reference size here, so
            // the rectangles below can be read as window pixels.
            Gui.ApplyScale(1024, 768);
            var light = new Texture2D("light", 2, 2);
            // i % 2 and i / 2 visit the four pixels (0,0), (1,0), (0,1) and (1,1), giving the
            // plate one even pale colour.
            for (int i = 0; i < 4; i++) light.SetPixel(i % 2, i / 2, new Color(0.95f, 0.93f, 0.85f));
            var cream = new GuiStyle("cream") { Normal = { Background = light, TextColor = new Color(1f, 0.98f, 0.92f) }, FontSize = 20 };
            // The right edge is 900 + 200 = 1100, which is 76 past the window's 1024.
            Gui.Label(new ScreenRect(900, 10, 200, 40), "past the edge");
            Gui.Label(new ScreenRect(100, 100, 60, 30), "a caption far too long for its little plate", cream);
            Gui.Button(new ScreenRect(100, 300, 200, 60), "ONE");
            // ONE spans x 100 to 300 and y 300 to 360, TWO spans x 250 to 450 and y 320 to 380, so
            // they share an area of 50 x 40.
            Gui.Button(new ScreenRect(250, 320, 200, 60), "TWO");
            // This plate is roomy enough for its short caption, leaving the near-white text on
            // cream as the fault.
            Gui.Label(new ScreenRect(100, 500, 300, 60), "pale on pale", cream);
        }
    }

    /// <summary>
    /// Keeps the screen test meaningful: an audit that found nothing would let every screen pass.
    /// </summary>
    [Fact]
    public void TheWalkFindsEachKindOfFault()
    {
        using var host = new HeadlessHost(Runtime.Fixtures.Catalog(("Faulty", s => s.CreateNode("ui").AddComponent<FaultyScreen>())), 1024, 768);
        host.Load("Faulty");
        host.Step();
        var problems = GuiAudit.Problems(Gui.Commands, 1024, 768);
        Assert.Contains(problems, p => p.Contains("\"past the edge\"") && p.Contains("leaves the window"));
        Assert.Contains(problems, p => p.Contains("far too long") && p.Contains("runs off its plate"));
        Assert.Contains(problems, p => p.StartsWith("controls at") && p.Contains("overlap"));
        Assert.Contains(problems, p => p.Contains("pale on pale") && p.Contains("contrasts"));
    }

    [Fact]
    public void TheShopCameraKeepsItsSidesInEveryWindow()
    {
        // The rifle is placed for the shop's own shape; a narrower window must not push it under the arrows.
        const float reference = 1366f / 768f, fov = 40f;
        // Multiplying by pi / 360 halves the angle and turns it into radians, so this is the
        // half-width seen at unit distance: tan 20° x 1.779, about 0.647. At 800 x 600 the
        // vertical angle must open to roughly 52 degrees to keep it.
        float wanted = MathF.Tan(fov * MathF.PI / 360f) * reference;
        foreach (var (w, h) in Sizes)
        {
            float v = ShowcaseFraming.FieldOfViewFor(fov, reference, w / (float)h);
            float across = MathF.Tan(v * MathF.PI / 360f) * w / h;
            Assert.True(across >= wanted - 1e-3f, $"{w}x{h}: the view loses its sides");
            // Wider windows may show more at the sides but must not drop below the original 40
            // degrees; the 1e-3 absorbs float rounding.
            Assert.True(v >= fov - 1e-3f && v < 90f, $"{w}x{h}: {v} degrees");
        }
    }

    /// <summary>
    /// The preferences are in the store before the scene loads. After 30 frames the optional step
    /// opens a panel or changes state, and 5 more frames let that reach the drawn output.
    /// </summary>
    private static HeadlessHost Front(string scene, Action<HeadlessHost>? into = null, (string key, int value)[]? prefs = null)
    {
        var host = new HeadlessHost(FrontTest.Catalog(), prefs: FrontTest.Store(prefs ?? []));
        host.Load(scene);
        host.Run(30);
        if (into is not null) { into(host); host.Run(5); }
        return host;
    }

    /// <summary>
    /// Runs frames on both sides of the step: the briefing is up before the step acts, and the
    /// state it sets is drawn before the audit.
    /// </summary>
    private static Mission InMission(Action<Mission> into, KeyValuePair<string, int>[]? prefs = null)
    {
        var m = new Mission("Level1", build: Level1Scene.Build, prefs: prefs);
        m.Host.Run(5);
        into(m);
        m.Host.Run(5);
        return m;
    }
}
