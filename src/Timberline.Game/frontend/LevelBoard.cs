using System.Collections;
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
using Timberline.Game.Level;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>
/// One animal's level board: eight level buttons on a map, locked until earned, the cash, and back.
/// The six boards differ only in their animal (keys and table rows).
/// </summary>
public abstract class LevelBoard : Component
{
    public float originalWidth = 1024f, originalHeight = 600f;
    public Vector3 scale;
    public SoundClip? btnaudio;
    public Texture2D? map1, cashtexture, cashbg, labelBG;
    public GuiStyle? menustyle, coinstyle;
    public GuiStyle? levelstyle1, levelstyle2, levelstyle3, levelstyle4, levelstyle5, levelstyle6, levelstyle7, levelstyle8;
    public GuiStyle? lockedstyle;
    public int completedlevels;

    private bool leaving;

    private static GuiStyle? nameStyle;
    private static GuiStyle NameStyle
    {
        get
        {
            if (nameStyle is not null) return nameStyle;
            nameStyle = GameStyles.Get("board_name_label").Copy("board_name");
            nameStyle.FontSize = 30;
            nameStyle.Bold = true;
            return nameStyle;
        }
    }

    /// <summary>Animal index 0 (stag) to 5 (duck).</summary>
    public abstract int Animal { get; }

    public string ProgressKey => ProgressKeys.LevelCompleted((CareerAnimal)Animal);

    /// <summary>Fills unset looks from the game's styles (a scene may set its own).</summary>
    public void UseDefaultLooks()
    {
        btnaudio ??= GameSounds.Get("click");
        map1 ??= GamePictures.Get("board_" + AnimalNames.Of(Animal));
        cashtexture ??= GamePictures.Get("cash");
        cashbg ??= GamePictures.Get("cash_bg");
        labelBG ??= GamePictures.Get("label_bg");
        menustyle ??= GameStyles.Get("back");
        coinstyle ??= GameStyles.Get("cash");
        levelstyle1 ??= GameStyles.Get("level1"); levelstyle2 ??= GameStyles.Get("level2");
        levelstyle3 ??= GameStyles.Get("level3"); levelstyle4 ??= GameStyles.Get("level4");
        levelstyle5 ??= GameStyles.Get("level5"); levelstyle6 ??= GameStyles.Get("level6");
        levelstyle7 ??= GameStyles.Get("level7"); levelstyle8 ??= GameStyles.Get("level8");
        lockedstyle ??= GameStyles.Get("locked");
    }

    protected override void Awake() => UseDefaultLooks();

    protected override void Start()
    {
        completedlevels = PrefStore.GetInt(ProgressKey);
        leaving = false;
    }

    /// <summary>Top-left corner of level button n (1 to 8) in reference pixels.</summary>
    public static Vector2 LevelCorner(int n, float ow = 1024f, float oh = 600f) => n switch
    {
        1 => new(50, oh / 2 - 80),
        2 => new(70, oh / 2 + 70),
        3 => new(ow / 2 - 200, oh / 2 - 80),
        4 => new(ow / 2 - 180, oh / 2 + 70),
        5 => new(ow / 2 + 40, oh / 2 - 80),
        6 => new(ow / 2 + 80, oh / 2 + 70),
        7 => new(ow / 2 + 280, oh / 2 - 80),
        _ => new(ow / 2 + 320, oh / 2 + 70),
    };

    /// <summary>The round back button: its picture's own square, clear of the window's bottom edge.</summary>
    public static ScreenRect BackButton(float oh = 600f) => new(80, oh - 90, 80, 80);

    public static readonly ScreenRect BackRect = BackButton();

    private GuiStyle? LevelStyle(int n) => n switch
    {
        1 => levelstyle1, 2 => levelstyle2, 3 => levelstyle3, 4 => levelstyle4,
        5 => levelstyle5, 6 => levelstyle6, 7 => levelstyle7, _ => levelstyle8,
    };

    /// <summary>The rabbit and boar boards draw their locked level 2 a little larger.</summary>
    protected virtual float LockedLevel2Size => 100f;

    protected override void Update()
    {
        // Escape is the desktop's Back key.
        if (GameInput.GetKeyDown(Key.Escape)) Back();
    }

    protected override void OnGUI()
    {
        float ow = originalWidth, oh = originalHeight;
        scale = Gui.ApplyScale(ow, oh);
        Gui.DrawTexture(new ScreenRect(0, 0, ow, oh), map1);
        Gui.DrawTexture(new ScreenRect(20, 90, 250, 70), labelBG);
        Gui.Label(new ScreenRect(20, 90, 250, 70), AnimalNames.Title(Animal) + " HUNTS", NameStyle);
        // The plates stand clear of the map's frame; the earnings fit inside the cash plate.
        Gui.DrawTexture(new ScreenRect(ow - 302, 120, 282, 70), cashbg);
        int open = Math.Clamp(completedlevels, 1, 8);
        Gui.Label(new ScreenRect(ow - 302, 120, 282, 70), "LEVELS OPEN  " + open.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / 8", GameStyles.Get("board_info_text"));
        Gui.DrawTexture(new ScreenRect(ow - 260, 20, 240, 70), cashtexture);
        Gui.Label(new ScreenRect(ow - 250, 20, 90, 70), "CASH", GameStyles.Get("cash_label_text"));
        Gui.Label(new ScreenRect(ow - 160, 37, 130, 36), PrefStore.GetInt(ProgressKeys.Earnings).ToString(System.Globalization.CultureInfo.InvariantCulture), coinstyle);

        for (int n = 1; n <= 8; n++)
        {
            var row = LevelTable.Row(Animal, n);
            var at = LevelCorner(n, ow, oh);
            bool playable = row.IsOpen(completedlevels);
            float size = playable || n != 2 ? 100f : LockedLevel2Size;
            var rect = new ScreenRect(at.X, at.Y, size, size);
            // Each tile keeps its shape in a window of another shape, at its place on the board.
            using var tile = Gui.Panel(rect);
            if (playable)
            {
                if (Gui.Button(rect, "", LevelStyle(n))) Press(row);
            }
            else Gui.Button(rect, "", lockedstyle);
        }

        if (Gui.Button(BackButton(oh), "", menustyle)) Back();
        Gui.Matrix = Matrix3x2.Identity;
    }

    /// <summary>An open level: its flag only, the mission statics, then its scene.</summary>
    public void Press(LevelRow row)
    {
        if (leaving) return;
        // The level's flag group is one write: never two levels' flags at once after a crash.
        PrefStore.Batch(() =>
        {
            for (int n = 1; n <= ProgressKeys.LevelsPerAnimal; n++) PrefStore.SetInt(ProgressKeys.CareerFlag((CareerAnimal)Animal, n), n == row.Level ? 1 : 0);
            foreach (var other in row.AlsoCleared) PrefStore.SetInt(other, 0);
        });
        CareerBrief.HandOver(row);
        PlatformServices.Current.ShowBusy(BusyStyle.Small);
        leaving = SceneManager.LoadScene(row.Scene);
    }

    public void Back()
    {
        if (leaving) return;
        leaving = true;
        FrontAds.ShowInterstialAd();
        if (PrefStore.GetInt(ProgressKeys.SoundFx) == 1) StartRoutine(BackRoutine());
        else
        {
            PlatformServices.Current.ShowBusy(BusyStyle.Small);
            leaving = SceneManager.LoadScene("AnimalSelection");
        }
    }

    private IEnumerator BackRoutine()
    {
        FrontSound.PlayOnce(Node, btnaudio);
        yield return new WaitSeconds(1f);
        PlatformServices.Current.ShowBusy(BusyStyle.Small);
        leaving = SceneManager.LoadScene("AnimalSelection");
    }
}

public sealed class StagLevelSelection : LevelBoard { public override int Animal => 0; }
public sealed class RabbitLevelSelection : LevelBoard
{
    public override int Animal => 1;
    protected override float LockedLevel2Size => 112f;
}
public sealed class WolfLevelSelection : LevelBoard { public override int Animal => 2; }
public sealed class BoarLevelSelection : LevelBoard
{
    public override int Animal => 3;
    protected override float LockedLevel2Size => 112f;
}
public sealed class EagleLevelSelection : LevelBoard { public override int Animal => 4; }
public sealed class DuckLevelSelection : LevelBoard { public override int Animal => 5; }

/// <summary>Names of the six career animals as pictures and styles spell them.</summary>
public static class AnimalNames
{
    private static readonly string[] names = ["stag", "rabbit", "wolf", "boar", "eagle", "duck"];
    public static string Of(int animal) => animal >= 0 && animal < names.Length ? names[animal] : "stag";
    public static string Title(int animal) => Of(animal).ToUpperInvariant();
}

/// <summary>
/// Puts the six boards on the "LevelSelection" scene: each on the node its animal's board lives on.
/// The level scene's builder calls this once it has made the board nodes.
/// </summary>
public static class LevelBoards
{
    public static readonly IReadOnlyList<string> NodeNames =
        ["StagLevelSelection", "RabbitLevelSelection", "WolfLevelSelection", "BoarLevelSelection", "EagleLevelSelection", "DuckLevelSelection"];

    /// <summary>Boards onto the given nodes, stag first (missing nodes are skipped).</summary>
    public static LevelBoard?[] Attach(IReadOnlyList<SceneNode?> boardNodes)
    {
        var boards = new LevelBoard?[6];
        for (int a = 0; a < 6 && a < boardNodes.Count; a++)
        {
            var node = boardNodes[a];
            if (node is null) continue;
            if (node.GetComponent<SoundSource>() is null) node.AddComponent<SoundSource>();
            LevelBoard board = a switch
            {
                0 => node.GetComponent<StagLevelSelection>() ?? node.AddComponent<StagLevelSelection>(),
                1 => node.GetComponent<RabbitLevelSelection>() ?? node.AddComponent<RabbitLevelSelection>(),
                2 => node.GetComponent<WolfLevelSelection>() ?? node.AddComponent<WolfLevelSelection>(),
                3 => node.GetComponent<BoarLevelSelection>() ?? node.AddComponent<BoarLevelSelection>(),
                4 => node.GetComponent<EagleLevelSelection>() ?? node.AddComponent<EagleLevelSelection>(),
                _ => node.GetComponent<DuckLevelSelection>() ?? node.AddComponent<DuckLevelSelection>(),
            };
            board.UseDefaultLooks();
            boards[a] = board;
        }
        return boards;
    }

    /// <summary>Boards onto the scene's nodes named after the board classes (created when absent, inactive).</summary>
    public static LevelBoard?[] Attach(Scene scene)
    {
        var nodes = new SceneNode?[6];
        for (int a = 0; a < 6; a++)
        {
            nodes[a] = scene.FindIncludingInactive(NodeNames[a]);
            if (nodes[a] is null)
            {
                nodes[a] = scene.CreateNode(NodeNames[a]);
                nodes[a]!.SetActive(false);
            }
        }
        return Attach(nodes);
    }
}
