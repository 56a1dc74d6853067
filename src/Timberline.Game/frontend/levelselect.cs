using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>
/// A paged level picker by scene number: four levels a page, open up to "LastLevel" (at least the
/// first), a next-page button and a home button to "Menu". Back quits.
/// </summary>
#pragma warning disable CS8981 // the class keeps its given name
public sealed class levelselect : Component
{
    public float originalWidth = 1024f;
    public float originalHeight = 768f;
    public Vector3 scale;
    public int levels;
    public Texture2D? bg;
    public List<Texture2D?> level = new();
    public Texture2D? locked;
    public GuiStyle? SelectLevelStyle, homestyle, NextButton;
    public int no = 1;

    private bool leaving;

    public void UseDefaultLooks()
    {
        bg ??= GamePictures.Get("backdrop");
        if (level.Count == 0)
            for (int i = 1; i <= 8; i++) level.Add(GamePictures.Get("level_tile"));
        locked ??= GamePictures.Get("lock");
        SelectLevelStyle ??= GameStyles.Get("title");
        homestyle ??= GameStyles.Get("home");
        NextButton ??= GameStyles.Get("next");
    }

    protected override void Awake() => UseDefaultLooks();

    protected override void Start()
    {
        no = 1;
        levels = PrefStore.GetInt(ProgressKeys.LastLevel);
        if (levels == 0) levels = 1;
        leaving = false;
    }

    protected override void Update()
    {
        // Back goes where the home button goes, as on every other screen (it used to quit the game).
        if (GameInput.GetKeyDown(Key.Escape)) Home();
    }

    /// <summary>The level shown by button j (0 to 3) of page <paramref name="page"/>, or 0 when the page has none.</summary>
    public static int LevelOn(int page, int j) => page is 1 or 2 ? (page - 1) * 4 + j + 1 : 0;

    public static ScreenRect OpenRect(int j, float ow = 1024f, float oh = 768f) => new(ow / 2 - 375 + 200 * j * 1.02f, oh / 1.28f, 150, 150);
    public static ScreenRect LockedRect(int j, float ow = 1024f, float oh = 768f) => new(ow / 2 - 375 + 200 * j * 1.026f, oh / 1.28f, 140, 140);
    public static ScreenRect NextRect(float ow = 1024f, float oh = 768f) => new(ow / 2 + 380, oh / 2 + 250, 75, 75);
    public static ScreenRect HomeRect(float ow = 1024f, float oh = 768f) => new(ow / 4 - 185, oh / 3 - 20, 90, 90);

    protected override void OnGUI()
    {
        float ow = originalWidth, oh = originalHeight;
        var previous = Gui.Matrix;
        scale = Gui.ApplyScale(ow, oh);
        Gui.DrawTexture(new ScreenRect(0, 0, ow, oh), bg);
        Gui.Label(new ScreenRect(ow / 1.48f, oh / 4.3f - 42, 300, 100), "SELECT LEVEL", SelectLevelStyle);
        for (int j = 0; j < 4; j++)
        {
            int l = LevelOn(no, j);
            if (l == 0) break;
            if (l <= levels)
            {
                var picture = l - 1 < level.Count ? level[l - 1] : null;
                if (Gui.Button(OpenRect(j, ow, oh), picture)) Open(l);
                Gui.Label(OpenRect(j, ow, oh), l.ToString(System.Globalization.CultureInfo.InvariantCulture), SelectLevelStyle);
            }
            else Gui.Button(LockedRect(j, ow, oh), locked);
        }
        if (Gui.Button(NextRect(ow, oh), "", NextButton)) no += 1;
        if (Gui.Button(HomeRect(ow, oh), "", homestyle)) Home();
        Gui.Matrix = previous;
    }

    public void Home()
    {
        if (!leaving) leaving = SceneManager.LoadScene("Menu");
    }

    /// <summary>Loads the scene at build number <paramref name="l"/>.</summary>
    public void Open(int l)
    {
        if (leaving || l < 1 || l > levels) return;
        PlatformServices.Current.ShowBusy(BusyStyle.Large);
        leaving = SceneManager.LoadScene(l);
    }
}
#pragma warning restore CS8981
