using System.Globalization;
using Timberline.Core.Gui;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Content;
using Timberline.Game.Level;
using Timberline.Game.Rifle;

namespace Timberline.Game.Hud;

/// <summary>
/// What a hunter reads off his rifle while he hunts: rounds left and the rifle's state (bolt,
/// reloading), the scope's magnification, the range to what the crosshair rests on, and a short
/// notice when a key changes a setting. Drawn along the bottom edge between the zoom and fire buttons.
/// </summary>
public sealed class HuntHud : Component
{
    public float originalWidth = 1280f, originalHeight = 800f;
    public GuiStyle? textstyle;
    public GuiStyle? noticestyle;
    public Texture2D? panel = GamePictures.Get("hud_box");

    /// <summary>The farthest a range is taken (metres); beyond it the range reads as a dash.</summary>
    public const float MaxRange = 1000f;

    /// <summary>Metres to what the crosshair rests on, or null when the ray meets nothing.</summary>
    public float? Range { get; private set; }

    private GunHanddle? holder;

    // One notice at a time, timed on the real clock so that it shows while the game is paused too.
    private static string? notice;
    private static float noticeUntil;

    /// <summary>How long a notice stays up, seconds.</summary>
    public const float NoticeSeconds = 1.8f;

    /// <summary>Puts up a short notice (a setting that a key changed).</summary>
    public static void Notice(string text)
    {
        notice = text;
        noticeUntil = GameTime.UnscaledTime + NoticeSeconds;
    }

    /// <summary>The notice showing now, if any.</summary>
    public static string? CurrentNotice => notice is not null && GameTime.UnscaledTime < noticeUntil ? notice : null;

    protected override void Awake()
    {
        notice = null;
        textstyle ??= Label("reward", 22);
        noticestyle ??= Label("reward", 26);
    }

    private static GuiStyle Label(string name, int size)
    {
        var s = GameStyles.Get(name).Copy();
        s.Caption = null;
        s.FontSize = size;
        return s;
    }

    protected override void Start()
    {
        holder = GetComponent<GunHanddle>();
        // The kill counter shows the head of the animal the level asks for.
        if (Node.Scene?.FindObjectOfType<GUI_Controller>() is { } mission) mission.healthbg = GamePictures.Get(KillCounterPicture());
    }

    /// <summary>The kill counter's picture: the head of the animal the level asks for (antlers for stags).</summary>
    public static string KillCounterPicture()
    {
        var wanted = SightGauge.WantedPrefixes();
        string animal = wanted is { Length: > 0 } ? wanted[0].ToLowerInvariant() : "stag";
        return animal == "stag" ? "killcount" : "killcount_" + animal;
    }

    private bool? wasZooming;

    protected override void Update()
    {
        var gun = holder?.CurrentGun;
        var eye = gun?.NormalCamera;
        // A kill's reward label belongs to the view it was earned in: raising or lowering the scope clears it.
        if (gun is not null && wasZooming is { } was && was != gun.Zooming) ClearRewardLabels();
        wasZooming = gun?.Zooming;
        Range = null;
        if (eye is null) return;
        // The bullet's own mask: what stops a bullet is what the range is taken to.
        if (PhysicsQuery.Raycast(eye.Position, eye.Forward, out var hit, MaxRange, unchecked((uint)ShotLayers.IgnoreWalkThru)))
            Range = hit.Distance;
    }

    private void ClearRewardLabels()
    {
        var scene = Node.Scene;
        if (scene is null) return;
        foreach (var label in scene.FindObjectsOfType<Animals.RewardLabel>()) Destroy(label.Node);
    }

    /// <summary>The rifle's state as the HUD words it ("" when ready).</summary>
    public static string StateText(Gun gun) => gun.gunState switch
    {
        Gun.StateBolting => "BOLT",
        Gun.StateReloadPending or Gun.StateReloading => "RELOADING",
        _ when gun.AmmoIn < 1 && gun.Clip < 1 && gun.AmmoPack < 1 => "EMPTY",
        _ => "",
    };

    /// <summary>Rounds in the chamber and in the magazine, as the HUD prints them.</summary>
    public static string RoundsText(Gun gun) => $"ROUNDS {Num(gun.AmmoIn)} | {Num(gun.Clip)}";

    /// <summary>The scope's step as a magnification ("10x", "7.5x").</summary>
    public static string ZoomText(Gun gun)
    {
        if (!gun.Zooming || gun.ZoomFOVLists.Length == 0) return "";
        float m = ViewDump.Magnification(gun.ZoomFOVLists[Math.Clamp(gun.IndexZoom, 0, gun.ZoomFOVLists.Length - 1)]);
        return (MathF.Round(m * 2f) / 2f).ToString("0.#", CultureInfo.InvariantCulture) + "x";
    }

    public static string RangeText(float? metres) => metres is { } m ? "RANGE " + Num((int)MathF.Round(m)) + " m" : "RANGE -";

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void OnGUI()
    {
        var gun = holder?.CurrentGun;
        bool hunting = !GUI_Controller.gameover && !GUI_Controller.missionfailed && !GUI_Controller.missionsuccess;
        var previous = Gui.Matrix;
        try
        {
            Gui.ApplyScale(originalWidth, originalHeight);
            if (hunting && gun is not null)
            {
                var box = new ScreenRect(300, originalHeight - 62, 680, 52);
                if (panel is not null) Gui.DrawTexture(box, panel);
                Gui.Label(new ScreenRect(box.X + 10, box.Y, 250, box.Height), RoundsText(gun), textstyle);
                string state = StateText(gun);
                string zoom = ZoomText(gun);
                Gui.Label(new ScreenRect(box.X + 250, box.Y, 170, box.Height), state.Length > 0 ? state : zoom, textstyle);
                Gui.Label(new ScreenRect(box.X + 420, box.Y, 250, box.Height), RangeText(Range), textstyle);
            }
            if (CurrentNotice is { } text)
                Gui.Label(new ScreenRect(originalWidth / 2 - 300, originalHeight * 0.22f, 600, 50), text, noticestyle);
        }
        finally
        {
            Gui.Matrix = previous;
        }
    }
}
