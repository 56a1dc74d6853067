using Timberline.Core.Gui;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Frontend;
using static Timberline.Game.Scenes.MenuUi;

namespace Timberline.Game.Scenes;

/// <summary>"Startup": the consent gate of the first run, then the splash.</summary>
public static class StartupScene
{
    // Where the gate's controls sit (1280 x 800 reference pixels); the start-up test taps these.
    public static readonly ScreenRect AgreeRect = new(330, 560, 190, 66);
    public static readonly ScreenRect DeclineRect = new(545, 560, 190, 66);
    public static readonly ScreenRect PrivacyRect = new(760, 560, 190, 66);

    public static void Build(Scene scene)
    {
        FlatCamera(scene, Color.Hex("#101712"));
        LookSettings.ApplyGraphics();
        Ads.AdWrappers.EnsureCreated(scene); // the advert wrappers live from here to the end of the run
        // While the gate and the splash are up, the first hunt's content is built a piece a frame.
        scene.CreateNode("ContentWarmup").AddComponent<ContentWarmup>();

        // The splash first, so the gate can hand over to it.
        var splash = scene.CreateNode("SplashCanvas");
        Backdrop(scene, splash, "splash");
        Picture(scene, splash, "Logo", new ScreenRect(W / 2 - 300, 160, 600, 330), GamePictures.Get("logo"), 0, keepAspect: true);
        Text(scene, splash, "Name", new ScreenRect(0, 500, W, 80), "TIMBERLINE", GameStyles.Get("title"), 1);
        Text(scene, splash, "Hint", new ScreenRect(0, H - 110, W, 50), "Click or press any key", GameStyles.Get("hint_text"), 1);
        splash.AddComponent<SplashManagerScript>(s => s.Enabled = false);
        splash.SetActive(false);

        var gate = scene.CreateNode("PermissionCanvas");
        Backdrop(scene, gate, "backdrop");
        Picture(scene, gate, "Panel", new ScreenRect(290, 140, 700, 520), GamePictures.Get("panel"), 0);
        Text(scene, gate, "Title", new ScreenRect(290, 165, 700, 70), "BEFORE YOU HUNT", GameStyles.Get("title"), 1);
        var body = Text(scene, gate, "Body", new ScreenRect(330, 245, 620, 280),
            "Timberline keeps your progress, cash and settings on this computer and sends nothing over the network " +
            "(PRIVACY tells more).\n\nAgree to start hunting. Decline shows where the game keeps its files.",
            GameStyles.Get("body_text"), 1);
        var status = Text(scene, gate, "Status", new ScreenRect(300, 665, 680, 60), "", GameStyles.Get("notice_text"), 1);
        JunkPermittScript? gateScript = null;
        gateScript = gate.AddComponent<JunkPermittScript>(g => { g.SplashCanvas = splash; g.statusText = status; g.bodyText = body; });
        Button(scene, gate, "Agree", AgreeRect, "agree", () => gateScript.AgreePermissions(), 2);
        Button(scene, gate, "Decline", DeclineRect, "decline", () => gateScript.DeclinePolicy(), 2);
        Button(scene, gate, "Privacy", PrivacyRect, "privacy", () => gateScript.OpenPrivacyPolicy(GameLinks.PrivacyPolicyLink), 2, caption: "PRIVACY");
    }
}
