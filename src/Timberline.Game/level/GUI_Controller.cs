using System.Globalization;
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Ads;
using Timberline.Game.Content;
using Timberline.Game.Frontend;
using Timberline.Game.Progress;

namespace Timberline.Game.Level;

/// <summary>Which result screen has booked the mission's money (and, for a win, its progress).</summary>
public enum MissionResult { None, Success, Failure }

/// <summary>The mission controller of a level scene: briefing, clock, HUD, pause, result screens, payment.</summary>
[DumpStatics]
public sealed class GUI_Controller : Component, ILiveLevel
{
    /// <summary>The kill target has been met: the clock stops.</summary>
    public static bool timerstop;

    /// <summary>Mission text of the briefing, written by the boards.</summary>
    public static string? hint;

    /// <summary>Reward advertised by the mission board.</summary>
    public static int Reward;

    /// <summary>The pause screen is up and the time scale is 0.</summary>
    public static bool pause;

    /// <summary>The pause button may be offered (false while paused).</summary>
    public static bool resume;

    public static bool missionfailed;
    public static bool missionsuccess;

    /// <summary>The level is not in live play (briefing, paused or ended).</summary>
    public static bool gameover = true;

    /// <summary>The result of this level has not been booked yet.</summary>
    public static bool adstatus;

    /// <summary>Seconds allowed for the mission, written by the boards.</summary>
    public static int time_Limit;

    /// <summary>Retries pressed on the failure screen.</summary>
    public static int adcount;

    public const string AdviceText = "Upgrade your weapon for \nbetter performance.";
    public const int HeadKillPay = 50;
    public const int BodyKillPay = 25;
    public const int FailedKillPay = 50;
    public const int SecondPay = 10;
    public const float StartDelay = 0.5f;

    public float originalWidth = 1024f;
    public float originalHeight = 728f;
    public Vector3 scale;

    public SoundClip? btnaudio = GameSounds.Get("click");

    /// <summary>The warning sound of the last seconds; only switched on and off here.</summary>
    public SceneNode? timeraudio;

    public GuiStyle? empty;
    public GuiStyle? coinstyle;
    public GuiStyle? rewardstyle = TextStyle("reward");
    public GuiStyle? pausebtn = GameStyles.Get("pause");
    public GuiStyle? homestyle = GameStyles.Get("home");
    public GuiStyle? resumestyle = GameStyles.Get("resume");
    public GuiStyle? retrystyle = GameStyles.Get("retry");
    public GuiStyle? nextstyle = GameStyles.Get("next");
    public GuiStyle? startstyle = GameStyles.Get("start");
    public GuiStyle? textstyle = TextStyle("briefingtext");
    public GuiStyle? Timerstyle = TextStyle("timer");
    public GuiStyle? countstyle = TextStyle("killcount");

    public Texture2D? gameoverTexture = GamePictures.Get("resultpanel");
    public Texture2D? pausedTexture = GamePictures.Get("dimmer");
    public Texture2D? pausedtext;
    public Texture2D? completedtext = GamePictures.Get("title_complete");
    public Texture2D? failedtext = GamePictures.Get("title_failed");
    public Texture2D? hintbg = GamePictures.Get("pausepanel");
    public Texture2D? counterbg = GamePictures.Get("clock");
    public Texture2D? healthbg = GamePictures.Get("killcount");
    public Texture2D? Startbg = GamePictures.Get("briefing");
    public Texture2D? vantor = GamePictures.Get("title_pause");
    public Texture2D? upgradeweapongtexture;

    /// <summary>The briefing phase is on.</summary>
    public bool start = true;

    public int savedlevel = 1;
    public int level;

    /// <summary>The new cash balance computed at the end.</summary>
    public int earn;

    /// <summary>The clock's start mark, in whole seconds of game time.</summary>
    public int a;

    /// <summary>Seconds left, as shown.</summary>
    public int timeCount;

    public int bonus;
    public int total;
    public int headbonus;
    public int otherbonus;

    public SoundClip? completesound = GameSounds.Get("complete");
    public SoundClip? failedsound = GameSounds.Get("failed");

    public int vantorpause;
    public int vantorover;
    public int vantorresume;

    /// <summary>The start button has been pressed.</summary>
    public bool hidestart;

    private SoundSource? source;

    // The first result screen shown books the mission and stays: a later flip of the flags must not
    // put up the other screen with money and progress that were never booked.
    private MissionResult booked;

    public MissionResult Booked => booked;

    // A label style never draws the placeholder's own caption in place of an empty text.
    private static GuiStyle TextStyle(string name)
    {
        var s = GameStyles.Get(name).Copy();
        s.Caption = null;
        return s;
    }

    private static bool SoundOn => PrefStore.GetInt(ProgressKeys.SoundFx) == 1;

    protected override void Awake()
    {
        hidestart = false;
        headbonus = otherbonus = 0;
        timerstop = false;
        start = true;
        gameover = true;
        GameTime.TimeScale = 1f;
        adstatus = true;
        pause = false;
        resume = true;
        bonus = total = 0;
        missionfailed = missionsuccess = false;
        booked = MissionResult.None;
        source = GetComponent<SoundSource>();
        HuntRecorder.BeginHunt(Scene?.Name ?? SceneManager.ActiveSceneName);
    }

    // A hunt left without a result (retry, home) is still logged, as quit, paying nothing.
    protected override void OnDestroy()
    {
        if (booked == MissionResult.None) HuntRecorder.Book(HuntEntry.Quit, 0, PrefStore.GetInt(ProgressKeys.Earnings), Kills, onlyWithShots: true);
    }

    private static int Kills => DragonCounter.killedanimals + DragonCounter.headshoots + DragonCounter.bodyshoots;

    protected override void Start()
    {
        // The source may have been added after the controller.
        source ??= GetComponent<SoundSource>();
        if (source is not null) source.Volume = SoundOn ? 1f : 0f;
        vantorpause = vantorover = vantorresume = 0;
        earn = 0;
    }

    // ---- operations ----

    /// <summary>Ends the briefing (called by name half a second after the start button).</summary>
    public void overmethod()
    {
        start = false;
        gameover = false;
        HuntRecorder.ClockStarted();
        // The clock starts full; without this a target met during the briefing would freeze it at 0
        // and lose the mission on the spot.
        timeCount = time_Limit - (WholeSeconds - a);
    }

    /// <summary>Writes the new balance, but only if it raises the stored cash.</summary>
    public void earnings(int money)
    {
        // The store is the truth: a copy that lags behind (a purchase this frame, no Coins yet) must not
        // let a smaller balance overwrite a larger one.
        int balance = PrefStore.GetInt(ProgressKeys.Earnings);
        Coins.earning = balance;
        if (balance < money)
        {
            PrefStore.SetInt(ProgressKeys.Earnings, money);
            Coins.earning = money;
        }
    }

    /// <summary>Feeds the mission board's marker, only ever upward; a won board mission calls it.</summary>
    public void CheckLevel()
    {
        if (savedlevel < level) PrefStore.SetInt(ProgressKeys.LastLevel, level);
    }

    /// <summary>Clears the shot counter of the fire controls; nothing in the level calls it.</summary>
    public void waittoshow() => Scene?.FindObjectOfType<IMissCounter>(true)?.ClearMisses();

    bool ILiveLevel.Live => !gameover;

    // ---- the clock ----

    private static int WholeSeconds => (int)MathF.Floor(GameTime.Time);

    protected override void Update()
    {
        HuntRecorder.Update();
        if (start)
        {
            a = WholeSeconds;
            return;
        }
        if (!gameover && !timerstop) timeCount = time_Limit - (WholeSeconds - a);
        if (timeCount < 1) missionfailed = true;
        if (SoundOn && timeraudio is not null)
            timeraudio.SetActive(!pause && !gameover && timeCount >= 0 && timeCount <= 4);
    }

    // ---- entry points shared by the buttons and the keyboard ----

    public void PressStart()
    {
        if (!start || hidestart) return;
        Click();
        hidestart = true;
        Invoke(nameof(overmethod), StartDelay);
    }

    /// <summary>True while the pause button is offered.</summary>
    public bool PauseOffered => !start && resume && !missionfailed && !missionsuccess && booked == MissionResult.None;

    public void PressPause()
    {
        if (!PauseOffered) return;
        Click();
        gameover = true;
        GameTime.TimeScale = 0f;
        resume = false;
        pause = true;
    }

    public void PressResume()
    {
        if (!pause) return;
        Log.Line("Resumed");
        vantorpause = 0;
        Click();
        gameover = false;
        GameTime.TimeScale = 1f;
        resume = true;
        pause = false;
    }

    private void Click()
    {
        if (SoundOn) source?.PlayOneShot(btnaudio);
    }

    private void Play(SoundClip? clip)
    {
        if (SoundOn) source?.PlayOneShot(clip);
    }

    private static void Retry()
    {
        PlatformServices.Current.ShowBusy(BusyStyle.Small);
        // The reloaded controller sets the time scale back to 1 when it is created.
        SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
    }

    private static void Leave(string sceneName)
    {
        PlatformServices.Current.ShowBusy(BusyStyle.Small);
        // The menus hold no controller to unfreeze the game, so leaving the pause screen must not
        // carry a time scale of 0 into them.
        if (SceneManager.LoadScene(sceneName)) GameTime.TimeScale = 1f;
    }

    // ---- bookings ----

    private static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    private void BookSuccess()
    {
        Play(completesound);
        headbonus = HeadKillPay * DragonCounter.headshoots;
        otherbonus = BodyKillPay * (DragonCounter.killedanimals + DragonCounter.bodyshoots);
        bonus = SecondPay * Math.Max(0, timeCount);
        total = headbonus + otherbonus + bonus;
        earn = Add(PrefStore.GetInt(ProgressKeys.Earnings), total);
        level = SceneManager.ActiveSceneIndex + 1;
        // The cash, the level it opens and the hunt's log reach the disk together or not at all.
        PrefStore.Batch(() =>
        {
            earnings(earn);
            CareerProgress.RecordWin(SceneManager.ActiveSceneName);
            // A won board mission opens the next one on the board's map (never closing any).
            if (BoardProgress.WonMission(SceneManager.ActiveSceneName) is > 0 and var k)
            {
                savedlevel = PrefStore.GetInt(ProgressKeys.LastLevel);
                level = BoardProgress.LastLevelAfterWin(k);
                CheckLevel();
            }
            HuntRecorder.Book(HuntEntry.Won, total, PrefStore.GetInt(ProgressKeys.Earnings), Kills);
        });
        adstatus = false;
        booked = MissionResult.Success;
    }

    private void BookFailure()
    {
        bonus = SecondPay * Math.Max(0, timeCount);
        total = FailedKillPay * DragonCounter.killedanimals + bonus;
        earn = Add(PrefStore.GetInt(ProgressKeys.Earnings), total);
        PrefStore.Batch(() =>
        {
            earnings(earn);
            HuntRecorder.Book(HuntEntry.Lost, total, PrefStore.GetInt(ProgressKeys.Earnings), Kills);
        });
        Play(failedsound);
        adstatus = false;
        booked = MissionResult.Failure;
    }

    // ---- the screens ----

    /// <summary>The pause and result panels, drawn larger than the screen they were laid out for and fitted as a whole.</summary>
    public static ScreenRect PausePanel(float ow, float oh) => new(0, 0, ow + 50, oh + 50);
    public static ScreenRect SuccessPanel(float ow, float oh) => new(0, 0, ow + 10, oh + 30);
    public static ScreenRect FailurePanel(float ow, float oh) => new(0, 0, ow + 30, oh + 30);

    private float ow => originalWidth;
    private float oh => originalHeight;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The health as the HUD prints it: general notation, at most 7 significant digits.</summary>
    public static string HealthText(float health) => health.ToString("G7", CultureInfo.InvariantCulture) + " / 100";

    protected override void OnGUI()
    {
        var previous = Gui.Matrix;
        try
        {
            scale = Gui.ApplyScale(originalWidth, originalHeight);
            // One key press acts once, even when it opens a screen that takes the same key.
            bool key = GameInput.GetKeyDown(Key.Escape) || (PauseBinding?.Invoke() ?? GameInput.GetKeyDown(Key.P));
            if (start)
            {
                if (!hidestart) DrawBriefing();
                return;
            }
            DrawHud();
            if (PauseOffered)
            {
                bool pressed;
                using (Gui.Panel(new ScreenRect(ow - 120, 0, 108, 96))) pressed = Gui.Button(new ScreenRect(ow - 120, 0, 108, 96), "", pausebtn);
                if (pressed || key) { key = false; PressPause(); }
            }
            if (pause) DrawPause(ref key);
            if (booked == MissionResult.Success || (booked == MissionResult.None && missionsuccess)) DrawSuccess();
            if (booked == MissionResult.Failure || (booked == MissionResult.None && missionfailed)) DrawFailure();
        }
        finally
        {
            Gui.Matrix = previous;
        }
    }

    private void DrawBriefing()
    {
        // The panel, its texts (which run past its right edge) and the start button keep their shape together.
        using var panel = Gui.Panel(new ScreenRect(20, oh / 2 - 235, 575, oh - 116 - (oh / 2 - 235)));
        Gui.DrawTexture(new ScreenRect(20, oh / 2 - 235, 470, 450), Startbg);
        Gui.Label(new ScreenRect(35, oh / 2 - 120, 550, 80), hint ?? "", textstyle);
        Gui.Label(new ScreenRect(45, oh / 2 - 30, 550, 80), AdviceText, textstyle);
        bool pressed = Gui.Button(new ScreenRect(150, oh - 180, 200, 64), "", startstyle);
        if (pressed || GameInput.GetKeyDown(Key.Enter)) PressStart();
    }

    /// <summary>Whether the player's pause key or button went down this frame (the controls install it; P without them).</summary>
    public static Func<bool>? PauseBinding { get; set; }

    /// <summary>Why a mission was lost, as the failure screen says it.</summary>
    public static string FailureReason => PlayerHealth.playerhealth <= 0f ? "You were killed" : "Time is up";

    private void DrawHud()
    {
        // Each plate keeps its shape with its figures on it.
        using (Gui.Panel(new ScreenRect(10, 0, 236, 170)))
        {
            Gui.DrawTexture(new ScreenRect(10, 0, 236, 170), counterbg);
            Gui.Label(new ScreenRect(130, 15, 60, 60), Num(timeCount), Timerstyle);
            Gui.Label(new ScreenRect(100, 95, 60, 60), HealthText(PlayerHealth.playerhealth), Timerstyle);
        }
        using (Gui.Panel(new ScreenRect(ow / 2 + 280, 100, 220, 80)))
        {
            Gui.DrawTexture(new ScreenRect(ow / 2 + 280, 100, 220, 80), healthbg);
            Gui.Label(new ScreenRect(ow / 2 + 380, 110, 50, 60), Num(Kills), countstyle);
            Gui.Label(new ScreenRect(ow / 2 + 410, 110, 20, 60), "/", countstyle);
            Gui.Label(new ScreenRect(ow / 2 + 440, 110, 50, 60), Num(DragonCounter.totalanimals), countstyle);
        }
    }

    /// <summary>The settings screen opened from the pause screen (the controls page is left for the menu: going there ends the hunt).</summary>
    private SettingsScreen? settingsScreen;
    public bool settingsOpen;

    public GuiStyle? settingsstyle = GameStyles.Get("settings");

    private void CloseSettings() => settingsOpen = false;

    public static ScreenRect PauseSettingsRect(float ow, float oh) => new(ow / 2 - 50, oh - 220, 200, 70);

    private void DrawPause(ref bool key)
    {
        if (settingsOpen)
        {
            key = false;
            settingsScreen ??= new SettingsScreen { OfferControls = false };
            if (!settingsScreen.Draw()) CloseSettings();
            return;
        }
        Gui.DrawTexture(new ScreenRect(0, 0, ow, oh), pausedTexture);
        using var panel = Gui.Panel(PausePanel(ow, oh));
        Gui.DrawTexture(new ScreenRect(0, 0, ow + 50, oh + 50), hintbg);
        Gui.DrawTexture(new ScreenRect(ow / 2 - 200, 130, 478, 84), vantor);
        bool resumePressed = Gui.Button(new ScreenRect(230, oh - 330, 200, 80), "", resumestyle);
        if (resumePressed || key) { key = false; PressResume(); }
        if (Gui.Button(new ScreenRect(ow / 2 - 50, oh - 330, 200, 80), "", retrystyle))
        {
            Click();
            Retry();
        }
        if (Gui.Button(new ScreenRect(ow - 350, oh - 330, 200, 80), "", homestyle))
        {
            AdManager.RequestInterstitial();
            Click();
            Leave("Newmenu");
        }
        // Drawn after the row above it, so the keyboard's focus starts at Resume.
        if (Gui.Button(PauseSettingsRect(ow, oh), "SETTINGS", settingsstyle)) { Click(); settingsOpen = true; }
        vantorpause++;
    }

    // The hunt's shots, right of the money lines.
    private ScreenRect ReportArea => new(ow / 2 + 60, oh / 2 - 135, 330, 300);

    private void DrawSuccess()
    {
        AdManager.RequestInterstitial();
        gameover = true;
        missionfailed = false;
        missionsuccess = true;
        if (adstatus && booked == MissionResult.None) BookSuccess();

        Gui.DrawTexture(new ScreenRect(0, 0, ow, oh), pausedTexture);
        using var panel = Gui.Panel(SuccessPanel(ow, oh));
        Gui.DrawTexture(new ScreenRect(0, 0, ow + 10, oh + 30), gameoverTexture);
        Gui.Label(new ScreenRect(ow / 2 - 170, oh / 2 - 120, 180, 20), "Head Bonus: " + Num(headbonus), rewardstyle);
        Gui.Label(new ScreenRect(ow / 2 - 170, oh / 2 - 60, 180, 20), "Body Shot Bonus: " + Num(otherbonus), rewardstyle);
        Gui.Label(new ScreenRect(ow / 2 - 170, oh / 2, 180, 20), "Time Bonus: " + Num(bonus), rewardstyle);
        Gui.Label(new ScreenRect(ow / 2 - 170, oh / 2 + 60, 180, 20), "Rewards: " + Num(total), rewardstyle);
        Gui.Label(new ScreenRect(ow / 2 - 170, oh / 2 + 120, 180, 20), "Grand Total: " + Num(earn), rewardstyle);
        Gui.DrawTexture(new ScreenRect(ow / 2 - 150, oh / 2 - 230, 400, 65), completedtext);
        ShotReport.Draw(ReportArea);
        // Drawn left to right, so the arrow keys move the focus the way they point.
        if (Gui.Button(new ScreenRect(ow / 2 - 300, oh - 170, 200, 75), "", homestyle))
        {
            AdManager.RequestInterstitial();
            Click();
            Leave("Newmenu");
        }
        if (Gui.Button(new ScreenRect(ow / 2 - 50, oh - 170, 200, 75), "", retrystyle))
        {
            AdmobTest.RequestInterstitial();
            Click();
            Retry();
        }
        if (Gui.Button(new ScreenRect(ow / 2 + 200, oh - 170, 200, 75), "", nextstyle))
        {
            AdManager.RequestInterstitial();
            Click();
            Leave("LevelSelection");
        }
        vantorresume++;
    }

    private void DrawFailure()
    {
        gameover = true;
        missionfailed = true;
        missionsuccess = false;
        if (adstatus && booked == MissionResult.None) BookFailure();

        Gui.DrawTexture(new ScreenRect(0, 0, ow, oh), pausedTexture);
        using var panel = Gui.Panel(FailurePanel(ow, oh));
        Gui.DrawTexture(new ScreenRect(0, 0, ow + 30, oh + 30), gameoverTexture);
        Gui.Label(new ScreenRect(ow / 2 - 170, oh / 2 - 45, 130, 30), "Total Animals Killed: " + Num(DragonCounter.killedanimals), rewardstyle);
        Gui.Label(new ScreenRect(ow / 2 - 170, oh / 2 + 10, 130, 30), "Total Bonus: " + Num(bonus), rewardstyle);
        Gui.Label(new ScreenRect(ow / 2 - 170, oh / 2 + 65, 130, 30), "Total Rewards: " + Num(total), rewardstyle);
        Gui.Label(new ScreenRect(ow / 2 - 170, oh / 2 + 120, 130, 30), "Total Earning: " + Num(earn), rewardstyle);
        Gui.DrawTexture(new ScreenRect(ow / 2 - 150, oh / 2 - 230, 400, 65), failedtext);
        Gui.Label(new ScreenRect(ow / 2 - 170, oh / 2 - 105, 220, 45), FailureReason, rewardstyle);
        ShotReport.Draw(ReportArea);
        if (Gui.Button(new ScreenRect(ow / 2 - 50, oh - 170, 200, 75), "", retrystyle))
        {
            AdManager.RequestInterstitial();
            Click();
            adcount += 1;
            Retry();
        }
        if (Gui.Button(new ScreenRect(ow / 2 + 200, oh - 170, 200, 75), "", homestyle))
        {
            AdmobTest.RequestInterstitial();
            Click();
            Leave("Newmenu");
        }
    }
}
