using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Frontend;
using Timberline.Game.Scenes;

namespace Timberline.Tests.Frontend;

/// <summary>Small helpers the front-end tests share.</summary>
internal static class FrontTest
{
    /// <summary>The game's catalog with some scenes swapped for fixtures (e.g. a level scene not built yet).</summary>
    public static SceneCatalog Catalog(params (string name, Action<Scene> build)[] fixtures)
    {
        var c = GameScenes.CreateCatalog();
        foreach (var (n, b) in fixtures) c.SetBuilder(n, b);
        return c;
    }

    public static MemoryPrefBackend Store(params (string key, int value)[] values) =>
        new(values.Select(v => new KeyValuePair<string, int>(v.key, v.value)));

    /// <summary>Taps the centre of a rectangle given in a screen's reference pixels.</summary>
    public static void TapRef(this HeadlessHost host, ScreenRect r, float refW, float refH)
    {
        float sx = Core.Render.Screen.Width / refW, sy = Core.Render.Screen.Height / refH;
        host.Tap((r.X + r.Width / 2) * sx, (r.Y + r.Height / 2) * sy);
    }

    /// <summary>Taps a control of the settings screen where the fitted panel draws it.</summary>
    public static void TapSetting(this HeadlessHost host, ScreenRect r)
    {
        var outer = System.Numerics.Matrix3x2.CreateScale(Core.Render.Screen.Width / SettingsScreen.RefW, Core.Render.Screen.Height / SettingsScreen.RefH);
        var m = Gui.FitPanel(SettingsScreen.PanelRect, outer, Core.Render.Screen.Width, Core.Render.Screen.Height);
        var c = System.Numerics.Vector2.Transform(r.Center, m);
        host.Tap(c.X, c.Y);
    }

    /// <summary>Runs until the named scene is the active one.</summary>
    public static bool RunUntilScene(this HeadlessHost host, string name, int maxFrames = 1200) =>
        host.RunUntil(() => SceneManager.ActiveSceneName == name, maxFrames);

    public static void Empty(Scene s) => s.CreateNode("empty");

    /// <summary>Gives every link an address while the scope lasts (the game ships with none, so none is offered).</summary>
    public static IDisposable WithLinks() => new Links();

    private sealed class Links : IDisposable
    {
        public Links()
        {
            GameLinks.GameStoreLink = "https://example.test/store"; GameLinks.StudioStoreLink = "https://example.test/studio";
            GameLinks.RateLink = "https://example.test/rate"; GameLinks.MoreGamesLink = "https://example.test/games";
            GameLinks.PrivacyPolicyLink = "https://example.test/privacy";
        }

        public void Dispose() =>
            GameLinks.GameStoreLink = GameLinks.StudioStoreLink = GameLinks.RateLink = GameLinks.MoreGamesLink = GameLinks.PrivacyPolicyLink = "";
    }

    /// <summary>"LevelSelection" reduced to the boards: the chosen animal's is active, as the level choice leaves it.</summary>
    public static void BoardScene(Scene s)
    {
        var boards = Game.Frontend.LevelBoards.Attach(s);
        int chosen = PrefStore.GetInt("SelectedAnimal");
        for (int i = 0; i < boards.Length; i++) boards[i]!.Node.SetActive(i == chosen);
    }
}
