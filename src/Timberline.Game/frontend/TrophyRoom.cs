/*
 * Draws three boards of hunting figures over the trophy room scene and lets the player page
 * through the fastest wins or go back to the menu. Start takes one TrophyStats snapshot and builds
 * the styles and textures, and the drawing code reads the figures from that snapshot. Update turns
 * keys, wheel and pad into a change of levelPage, which DrawLevelsAndRifles uses to pick its rows.
 * OnGUI scales the 1280 x 800 layout to the window, then Draw places the boards and the back
 * button. Every way out goes through Back, where the leaving flag lets only the first request load
 * the scene.
 */
using System.Globalization;
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Content.Gui;
using Timberline.Game.Level;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>
/// The trophy room's boards: kills by species, the fastest win of each level, accuracy by rifle,
/// the cash, and a chart of kill distances. The trophies themselves stand on the plinths above.
/// Back with the button, Escape, or the pad's B / Back; the level list pages with the arrow keys,
/// the wheel, the pad's stick or shoulders.
/// </summary>
public sealed class TrophyRoom : Component
{
    /// <summary>
    /// Reference size of the layout: the rectangles in this class are in these units, and
    /// ApplyScale in OnGUI maps them to the window.
    /// </summary>
    public const float W = 1280f, H = 800f;
    public const int LevelsPerPage = 8;

    public static readonly ScreenRect BackRect = new(30, H - 84, 200, 64);

    public TrophyStats? stats;
    public int levelPage;
    public SoundClip? click = GameSounds.Get("click");

    private GuiStyle? head, line, big;
    private Texture2D? panel, bar;
    private bool leaving;
    /// <summary>
    /// Whether the stick was already pushed on the previous frame, so one push turns one page
    /// however long it is held.
    /// </summary>
    private bool stickHeld;

    protected override void Start()
    {
        stats = TrophyStats.Current();
        head = Style(20, true, GuiPalette.AmberLight);
        line = Style(17, false, GuiPalette.Cream);
        big = Style(34, true, GuiPalette.AmberLight);
        panel = GamePictures.Get("panel");
        bar = GamePictures.Get("white");
    }

    private static GuiStyle Style(int size, bool bold, Color colour)
    {
        var s = new GuiStyle("trophy") { FontSize = size, Bold = bold, Alignment = TextAnchor.MiddleLeft };
        s.Normal.TextColor = colour;
        return s;
    }

    /// <summary>
    /// Rounds up so a part-filled last page counts: 17 wins give (17 + 7) / 8 = 3 pages. No wins
    /// still give one page, which keeps the upper bound of the clamp in Update at 0 or more.
    /// </summary>
    public int LevelPages => stats is null ? 1 : Math.Max(1, (stats.FastestWins.Count + LevelsPerPage - 1) / LevelsPerPage);

    protected override void Update()
    {
        if (leaving) return;
        var pad = GameInput.Gamepad;
        if (GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(Key.Backspace)) { Back(); return; }
        float stick = pad.LeftStick.Y;
        bool stickNow = MathF.Abs(stick) > 0.6f;
        int step = 0;
        // Keys and wheel are tried before the stick, so a frame moves one page at most even when
        // several are used together.
        if (GameInput.GetKeyDown(Key.Down) || GameInput.GetKeyDown(Key.Right) || GameInput.Wheel < 0f) step = 1;
        else if (GameInput.GetKeyDown(Key.Up) || GameInput.GetKeyDown(Key.Left) || GameInput.Wheel > 0f) step = -1;
        else if (stickNow && !stickHeld) step = stick < 0 ? 1 : -1;
        // Recorded whatever caused the step, so a stick pushed while a key was pressed does not
        // turn another page on the next frame.
        stickHeld = stickNow;
        if (pad.Connected && (pad.East || pad.Back)) { Back(); return; }
        if (pad.Connected && pad.RightShoulder) step = 1;
        if (step != 0) levelPage = Math.Clamp(levelPage + step, 0, LevelPages - 1);
    }

    public void Back()
    {
        // The Back button in Draw and the keys in Update can both ask to leave; a second request
        // would repeat the click and the scene load.
        if (leaving) return;
        leaving = true;
        if (PrefStore.GetInt(ProgressKeys.SoundFx) == 1) FrontSound.PlayOnce(Node, click);
        PlatformServices.Current.ShowBusy(BusyStyle.Small);
        SceneManager.LoadScene("Newmenu");
    }

    protected override void OnGUI()
    {
        var previous = Gui.Matrix;
        // The matrix is shared by whatever else draws, so it is put back even if drawing throws.
        try
        {
            Gui.ApplyScale(W, H);
            Draw();
        }
        finally { Gui.Matrix = previous; }
    }

    private void Draw()
    {
        // The board methods use stats without a check of their own and rely on this return.
        if (stats is null) return;
        Gui.Label(new ScreenRect(0, 14, W, 50), "TROPHY ROOM", new GuiStyle("trophytitle") { FontSize = 40, Bold = true, Alignment = TextAnchor.MiddleCenter, Normal = { TextColor = GuiPalette.AmberLight } });
        if (stats.Hunts == 0)
            Gui.Label(new ScreenRect(0, 290, W, 30), "No hunts yet: every shot you fire in a hunt is kept here.", new GuiStyle("trophyempty") { FontSize = 20, Alignment = TextAnchor.MiddleCenter, Normal = { TextColor = GuiPalette.Cream } });

        // Boards span y 340 to 700, which leaves 16 units above the back button at 716; their x
        // ranges are 30-430, 445-835 and 850-1250.
        const float top = 340, height = 360;
        DrawSpecies(new ScreenRect(30, top, 400, height));
        DrawLevelsAndRifles(new ScreenRect(445, top, 390, height));
        DrawCashAndChart(new ScreenRect(850, top, 400, height));

        // The button is tested first, so it stays drawn while the next scene loads.
        if (Gui.Button(BackRect, "", GameStyles.Get("back")) && !leaving) Back();
    }

    private void Board(ScreenRect r, string title)
    {
        Gui.DrawTexture(r, panel);
        Gui.Label(new ScreenRect(r.X + 18, r.Y + 10, r.Width - 36, 30), title, head);
    }

    private static string Pct(float f) => (f * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";

    private void DrawSpecies(ScreenRect r)
    {
        Board(r, "Kills by species");
        float y = r.Y + 48;
        Gui.Label(new ScreenRect(r.X + 18, y, 120, 24), "species", line);
        Gui.Label(new ScreenRect(r.X + 140, y, 70, 24), "kills", line);
        Gui.Label(new ScreenRect(r.X + 210, y, 80, 24), "head", line);
        Gui.Label(new ScreenRect(r.X + 290, y, 100, 24), "longest", line);
        y += 30;
        // Species arrive sorted by kills, so these are the eight most taken. Eight rows of 30
        // below the headings end 318 units down the 360-unit board.
        foreach (var s in stats!.Species.Take(8))
        {
            Gui.Label(new ScreenRect(r.X + 18, y, 120, 24), Capital(s.Species), head);
            Gui.Label(new ScreenRect(r.X + 140, y, 70, 24), s.Kills.ToString(CultureInfo.InvariantCulture), line);
            Gui.Label(new ScreenRect(r.X + 210, y, 80, 24), Pct(s.HeadShare), line);
            Gui.Label(new ScreenRect(r.X + 290, y, 100, 24), s.LongestShot is { } d ? ShotReport.Metres(d) : "--", line);
            y += 30;
        }
        if (stats.Species.Count == 0) Gui.Label(new ScreenRect(r.X + 18, y, r.Width - 36, 24), "No kills yet", line);
    }

    private void DrawLevelsAndRifles(ScreenRect r)
    {
        Board(r, LevelPages > 1 ? $"Fastest wins  ({levelPage + 1}/{LevelPages})" : "Fastest wins");
        float y = r.Y + 46;
        var wins = stats!.FastestWins.Skip(levelPage * LevelsPerPage).Take(LevelsPerPage).ToList();
        foreach (var (level, seconds) in wins)
        {
            Gui.Label(new ScreenRect(r.X + 18, y, 250, 22), LevelTitle(level), line);
            Gui.Label(new ScreenRect(r.X + 270, y, 100, 22), seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s", line);
            y += 22;
        }
        if (wins.Count == 0) { Gui.Label(new ScreenRect(r.X + 18, y, r.Width - 36, 22), "No wins yet", line); y += 22; }
        // Measured from a full page of rows, not from where the wins ended, so the rifle list
        // stays put when the last page is short.
        y = r.Y + 46 + LevelsPerPage * 22 + 8;
        Gui.Label(new ScreenRect(r.X + 18, y, r.Width - 36, 26), "Accuracy by rifle", head);
        y += 28;
        // Rifles arrive in order of their number, not of accuracy, so the four lowest numbers that
        // have shots are shown.
        foreach (var rifle in stats.Rifles.Take(4))
        {
            Gui.Label(new ScreenRect(r.X + 18, y, 250, 22), rifle.Name, line);
            Gui.Label(new ScreenRect(r.X + 270, y, 100, 22), $"{Pct(rifle.Accuracy)} of {rifle.Shots}", line);
            y += 22;
        }
    }

    private void DrawCashAndChart(ScreenRect r)
    {
        Board(r, "Cash");
        Gui.Label(new ScreenRect(r.X + 18, r.Y + 44, 180, 26), "earned", line);
        Gui.Label(new ScreenRect(r.X + 200, r.Y + 44, 180, 26), "$ " + stats!.Earned.ToString(CultureInfo.InvariantCulture), head);
        Gui.Label(new ScreenRect(r.X + 18, r.Y + 72, 180, 26), "spent", line);
        Gui.Label(new ScreenRect(r.X + 200, r.Y + 72, 180, 26), "$ " + stats.Spent.ToString(CultureInfo.InvariantCulture), head);

        Gui.Label(new ScreenRect(r.X + 18, r.Y + 110, r.Width - 36, 26), "Kills by distance", head);
        var bars = stats.KillDistances;
        // At least 1, so a chart without kills does not divide zero by zero below.
        int most = Math.Max(1, bars.Max());
        float chartX = r.X + 24, chartBottom = r.Y + r.Height - 40, chartH = 150, w = (r.Width - 48) / bars.Count;
        var previous = Gui.Color;
        for (int i = 0; i < bars.Count; i++)
        {
            // The tallest bar fills the 150 units: with a top count of 6, a bar of 3 kills is 75
            // high.
            float h = chartH * bars[i] / most;
            Gui.Color = bars[i] == 0 ? GuiPalette.Cream.WithAlpha(0.15f) : GuiPalette.AmberLight;
            // An empty bar keeps a 2-unit faint stub so its place on the axis shows. Y grows
            // downwards, so the top edge is the baseline less the height.
            Gui.DrawTexture(new ScreenRect(chartX + i * w + 2, chartBottom - MathF.Max(h, 2f), w - 4, MathF.Max(h, 2f)), bar);
        }
        Gui.Color = previous;
        // Marks sit on bar edges, hence the inclusive end: 12 bars of 25 m give 0, 100, 200 and
        // 300+ m, the plus because the last bar also holds longer shots.
        for (int m = 0; m <= bars.Count; m += 4)
        {
            // The end marks' captions lean inwards so they stay on the board, clear of its frame.
            bool last = m == bars.Count;
            Gui.Label(new ScreenRect(chartX + m * w - (last ? 48 : m == 0 ? 8 : 20), chartBottom + 4, 60, 20),
                (m * TrophyStats.ChartStep).ToString(CultureInfo.InvariantCulture) + (last ? "+ m" : " m"), line);
        }
    }

    /// <summary>"Boar level 1" for a career flag; a mission's flag as it stands.</summary>
    public static string LevelTitle(string level) =>
        ProgressKeys.TryParseCareerFlag(level, out var animal, out int n) ? $"{animal} level {n}" : level.Replace('_', ' ');

    /// <summary>
    /// The empty check comes first because s[0] would throw on an empty name.
    /// </summary>
    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
