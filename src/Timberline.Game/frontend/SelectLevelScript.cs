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
using Timberline.Game.Level;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>
/// The mission board: a map of 25 missions, each with a card (objective, kill target, reward, time),
/// bought once with cash before it can be played. Playing hands the mission to the level through the
/// same statics as the level boards, writes the mission's flag group and loads its scene.
/// </summary>
public sealed class SelectLevelScript : Component
{
    public float originalWidth = 1024f;
    public float originalHeight = 768f;
    public Vector3 scale;
    public SoundClip? btnaudio;
    public GuiStyle? closestyle, menustyle, inappstyle, warningstyle, Labelstyle, playstyle, buytyle, headlinestyle, coinstyle, rewardstyle;
    public GuiStyle? levelstyle1, levelstyle2, levelstyle3, levelstyle4, levelstyle5, levelstyle6, levelstyle7, levelstyle8, levelstyle9, levelstyle10,
        levelstyle11, levelstyle12, levelstyle13, levelstyle14, levelstyle15, levelstyle16, levelstyle17, levelstyle18, levelstyle19, levelstyle20,
        levelstyle21, levelstyle22, levelstyle23, levelstyle24, levelstyle25, levelstyle26, levelstyle27, levelstyle28, levelstyle29, levelstyle30;
    public int completedlevels;
    public int levelchoose;
    public bool leveldes;
    public bool buypopup;
    public int coin;
    public bool coinbox;
    public int[] LevelTime = MissionTable.LevelTime.ToArray();
    /// <summary>The dark plate under the cash figure (the maps are light).</summary>
    public Texture2D? cashPlate = Content.GamePictures.Get("cash");
    public Texture2D? map1, map2, map3, map4, lvldestex, warningpopup, warning, success, inappbox;

    private bool leaving;
    private bool unlockShown;

    public static readonly ScreenRect BackRect = new(5, 5, 91, 78);
    public static ScreenRect ActionRect(float ow = 1024f, float oh = 768f) => new(ow - 260, oh - 150, 220, 70);
    public static ScreenRect CashCloseRect(float ow = 1024f, float oh = 768f) => new(ow - 110, oh / 2 - 253, 74, 78);

    /// <summary>Fills unset looks from the game's styles and pictures (a scene may set its own).</summary>
    public void UseDefaultLooks()
    {
        btnaudio ??= GameSounds.Get("click");
        closestyle ??= GameStyles.Get("close");
        menustyle ??= GameStyles.Get("back");
        inappstyle ??= GameStyles.Get("notice_text");
        warningstyle ??= GameStyles.Get("notice_text");
        Labelstyle ??= GameStyles.Get("desc_text");
        playstyle ??= GameStyles.Get("play");
        buytyle ??= GameStyles.Get("buy");
        headlinestyle ??= GameStyles.Get("title");
        coinstyle ??= GameStyles.Get("cash");
        rewardstyle ??= GameStyles.Get("reward_text");
        for (int k = 1; k <= 25; k++)
        {
            var f = GetType().GetField("levelstyle" + k.ToString(CultureInfo.InvariantCulture))!;
            if (f.GetValue(this) is null) f.SetValue(this, GameStyles.Get("mission" + k.ToString(CultureInfo.InvariantCulture)));
        }
        map1 ??= GamePictures.Get("map_missions1");
        map2 ??= GamePictures.Get("map_missions2");
        map3 ??= GamePictures.Get("map_missions3");
        map4 ??= GamePictures.Get("map_missions4");
        lvldestex ??= GamePictures.Get("dialog");
        warningpopup ??= GamePictures.Get("dialog");
        warning ??= GamePictures.Get("notice");
        success ??= GamePictures.Get("title_unlocked");
        inappbox ??= GamePictures.Get("dialog");
    }

    protected override void Awake() => UseDefaultLooks();

    protected override void Start()
    {
        completedlevels = PrefStore.GetInt(ProgressKeys.LastLevel);
        levelchoose = 0;
        leveldes = buypopup = coinbox = false;
        coin = 0;
        leaving = false;
    }

    protected override void Update()
    {
        // Escape is the desktop's Back key: it closes what is open, and on the map it leaves.
        if (!GameInput.GetKeyDown(Key.Escape) || buypopup) return;
        if (coinbox) { coinbox = false; leveldes = false; }
        else if (leveldes) leveldes = false;
        else Back();
    }

    /// <summary>Mission k is on the map: the first always, the others once "LastLevel" reaches k + 1.</summary>
    public static bool OnMap(int k, int completedlevels) => k == 1 || completedlevels >= k + 1;

    /// <summary>Mission k can be played: the first always, the others once bought.</summary>
    public static bool Unlocked(int k) => k == 1 || (k >= 2 && k <= 25 && PrefStore.GetInt(MissionTable.Row(k).UnlockKey!) == 1);

    /// <summary>Where mission k's tile sits on the map; no two tiles touch and all stay inside the map's frame.</summary>
    public static ScreenRect MapButton(int k, float ow = 1024f, float oh = 768f) => k switch
    {
        1 => new(28, oh / 2 - 200, 72, 98),
        2 => new(96, oh / 2 - 94, 72, 98),
        3 => new(80, oh / 2 + 16, 72, 98),
        4 => new(ow / 2 - 350, oh / 2 - 200, 72, 98),
        5 => new(180, oh / 2 + 16, 72, 98),
        6 => new(ow / 2 - 240, oh / 2 - 84, 72, 98),
        7 => new(ow / 2 + 50, oh / 2 - 195, 72, 98),
        8 => new(ow / 2 + 66, oh / 2 - 64, 72, 98),
        9 => new(ow / 2 + 140, oh / 2 - 130, 72, 98),
        10 => new(ow / 2 + 175, oh / 2 - 230, 72, 98),
        11 => new(ow / 2 + 250, oh / 2 - 120, 72, 98),
        12 => new(ow / 2 + 300, oh / 2 - 250, 72, 98),
        13 => new(ow / 2 + 330, oh / 2 - 100, 72, 98),
        14 => new(ow / 2 + 410, oh / 2 - 210, 72, 98),
        15 => new(ow / 2 + 405, oh / 2 - 90, 72, 98),
        16 => new(ow / 2 - 275, oh / 2 - 280, 72, 98),
        17 => new(ow / 2 - 180, oh / 2 - 294, 72, 98),
        18 => new(ow / 2 - 100, oh / 2 - 300, 72, 98),
        19 => new(ow / 2 - 202, oh / 2 - 194, 72, 98),
        20 => new(ow / 2 - 130, oh / 2 - 194, 72, 98),
        21 => new(ow / 2 - 258, oh / 2 + 45, 67, 93),
        22 => new(ow / 2 - 300, oh / 2 + 140, 67, 93),
        23 => new(ow / 2 - 220, oh / 2 + 146, 67, 93),
        24 => new(ow / 2 - 150, oh / 2 + 140, 67, 93),
        _ => new(ow / 2 - 190, oh / 2 + 256, 67, 93),
    };

    private GuiStyle? LevelStyle(int k) => (GuiStyle?)GetType().GetField("levelstyle" + k.ToString(CultureInfo.InvariantCulture))?.GetValue(this);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void OnGUI()
    {
        float ow = originalWidth, oh = originalHeight;
        var previous = Gui.Matrix;
        scale = Gui.ApplyScale(ow, oh);
        var map = completedlevels < 7 ? map1 : completedlevels <= 16 ? map2 : completedlevels <= 21 ? map3 : map4;
        Gui.DrawTexture(new ScreenRect(0, 0, ow, oh), map);
        using (Gui.Panel(new ScreenRect(ow - 230, 18, 200, 50)))
        {
            Gui.DrawTexture(new ScreenRect(ow - 230, 18, 200, 50), cashPlate);
            Gui.Label(new ScreenRect(ow - 210, 25, 158, 36), Num(PrefStore.GetInt(ProgressKeys.Earnings)), coinstyle);
        }

        if (!leveldes && !buypopup) DrawMap(ow, oh);
        if (leveldes && !coinbox) DrawCard(ow, oh);
        if (coinbox) DrawCashPopup(ow, oh);
        if (buypopup) DrawUnlockPopup(ow, oh);
        Gui.Matrix = previous;
    }

    private void DrawMap(float ow, float oh)
    {
        coinbox = false;
        Gui.Label(new ScreenRect(ow / 2 - 200, 5, 300, 80), "Select Level", headlinestyle);
        for (int k = 1; k <= 25; k++)
        {
            if (!OnMap(k, completedlevels)) continue;
            // Each tile keeps its shape in a window of another shape, at its place on the map.
            using var tile = Gui.Panel(MapButton(k, ow, oh));
            if (Gui.Button(MapButton(k, ow, oh), "", LevelStyle(k)))
            {
                leveldes = true;
                levelchoose = k;
            }
        }
        if (Gui.Button(BackRect, "", menustyle)) Back();
    }

    private void DrawCard(float ow, float oh)
    {
        if (levelchoose < 1 || levelchoose > 25) { leveldes = false; return; }
        var row = MissionTable.Row(levelchoose);
        Gui.DrawTexture(new ScreenRect(0, 0, ow, oh), lvldestex);
        Gui.Label(new ScreenRect(ow / 2 - 220, oh / 2 - 180, 300, 100), "Level " + Num(levelchoose), headlinestyle);
        if (Gui.Button(BackRect, "", menustyle))
        {
            leveldes = false;
            return;
        }
        Gui.Label(new ScreenRect(80, oh / 2 - 80, 600, 100), row.Objective, Labelstyle);
        float w = levelchoose is 1 or 2 or >= 19 ? 740 : 600;
        Gui.Label(new ScreenRect(80, oh / 2 - 40, w, 100), "Complete in time to get more reward.", Labelstyle);
        Gui.Label(new ScreenRect(80, oh / 2, 600, 100), row.RewardText, Labelstyle);
        Gui.Label(new ScreenRect(ow - 135, oh / 2 - 170, 130, 20), Num(row.Kills), rewardstyle);
        Gui.Label(new ScreenRect(ow - 135, oh / 2 - 137, 130, 20), "$ " + Num(row.Reward), rewardstyle);
        Gui.Label(new ScreenRect(ow - 135, oh / 2 - 102, 130, 20), "00 : " + Num(TimeOf(levelchoose)), rewardstyle);
        if (Unlocked(levelchoose))
        {
            if (Gui.Button(ActionRect(ow, oh), "", playstyle)) Play(levelchoose);
        }
        else if (Gui.Button(ActionRect(ow, oh), row.PriceText, buytyle)) Unlock(levelchoose);
    }

    private void DrawCashPopup(float ow, float oh)
    {
        Gui.DrawTexture(new ScreenRect(ow / 2 - 464.5f, oh / 2 - 230, 929, 460), inappbox);
        Gui.Label(new ScreenRect(145, oh / 2 - 90, 300, 100), "You have insufficent cash.", inappstyle);
        Gui.Label(new ScreenRect(145, oh / 2 - 40, 300, 100), "Hunt more animals to earn cash.", inappstyle);
        if (Gui.Button(CashCloseRect(ow, oh), "", closestyle))
        {
            coinbox = false;
            leveldes = false;
        }
    }

    private void DrawUnlockPopup(float ow, float oh)
    {
        leveldes = false;
        Gui.DrawTexture(new ScreenRect(ow / 2 - 225, oh / 2 - 150, 450, 300), warningpopup);
        Gui.DrawTexture(new ScreenRect(ow / 2 - 160, oh / 2 - 140, 300, 40), success);
        Gui.Label(new ScreenRect(ow / 2 - 175, oh / 2 - 70, 300, 100), "Level unlocked successfully.", warningstyle);
        Gui.Label(new ScreenRect(ow / 2 - 175, oh / 2 - 30, 300, 100), "Play previous Levels to ", warningstyle);
        Gui.Label(new ScreenRect(ow / 2 - 175, oh / 2 - 10, 300, 100), "earn more cash.", warningstyle);
        // One routine per opening: more of them would reopen the card long after the popup closed.
        if (!unlockShown)
        {
            unlockShown = true;
            StartRoutine(UnlockRoutine());
        }
    }

    private IEnumerator UnlockRoutine()
    {
        yield return new WaitSeconds(2f);
        buypopup = false;
        leveldes = true;
        unlockShown = false;
    }

    private int TimeOf(int k) => LevelTime is { } t && k - 1 < t.Length ? t[k - 1] : 0;

    /// <summary>Buys mission k: only with more cash than its price; the cash and the unlock key are written together.</summary>
    public void Unlock(int k)
    {
        if (k < 2 || k > 25 || Unlocked(k)) return;
        var row = MissionTable.Row(k);
        int price = row.Price;
        coin = PrefStore.GetInt(ProgressKeys.Earnings);
        if ((long)coin >= (long)price + 1)
        {
            PrefStore.Batch(() =>
            {
                PrefStore.SetInt(ProgressKeys.Earnings, coin - price);
                PrefStore.SetInt(row.UnlockKey!, 1);
            });
            buypopup = true;
        }
        else coinbox = true;
    }

    /// <summary>Starts mission k: its flag group, the mission statics, then its scene.</summary>
    public void Play(int k)
    {
        if (leaving || k < 1 || k > 25 || !Unlocked(k)) return;
        var row = MissionTable.Row(k);
        PlatformServices.Current.ShowBusy(k == 8 ? BusyStyle.Small : BusyStyle.Large);
        HandOver(row, TimeOf(k));
        leaving = SceneManager.LoadScene(row.Scene);
    }

    /// <summary>What a play press writes before the load: the mission's flag group (its own flag 1), then the statics.</summary>
    public static void HandOver(MissionRow row, int seconds)
    {
        PrefStore.Batch(() => { foreach (var key in row.GroupKeys) PrefStore.SetInt(key, key == row.Flag ? 1 : 0); });
        GUI_Controller.adcount = 0;
        DragonCounter.totalanimals = row.Kills;
        GUI_Controller.time_Limit = seconds;
        GUI_Controller.Reward = row.Reward;
        GUI_Controller.hint = row.Hint;
        Progress.BoardProgress.Playing(row.Number, row.Scene, row.Flag);
        // The board is reached from the main menu without the animal or rifle screens, which seed the
        // rifle in use: a first-time player would otherwise stand in the level with no rifle.
        if (PrefStore.GetInt(Progress.ProgressKeys.Gun) == 0) PrefStore.SetInt(Progress.ProgressKeys.Gun, 1);
    }

    public void Back()
    {
        if (leaving) return;
        leaving = true;
        if (PrefStore.GetInt(ProgressKeys.FX) == 1) StartRoutine(BackRoutine());
        else Leave();
    }

    private IEnumerator BackRoutine()
    {
        FrontSound.PlayOnce(Node, btnaudio);
        yield return new WaitSeconds(1f);
        Leave();
    }

    private void Leave()
    {
        PlatformServices.Current.ShowBusy(BusyStyle.Large);
        leaving = SceneManager.LoadScene("Newmenu");
    }
}
