using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Game.Level;
using Timberline.Game.Progress;
using Timberline.Game.Rifle;

namespace Timberline.Game.Controls;

/// <summary>
/// Turns the frame's touches into look (a drag on the left half), fire (any touch on the fire button)
/// and zoom (the GUI button at the lower left); keeps the fire-control statics. Desktop keys, mouse and
/// gamepad come in through the same entry points: extra touches on the fire button, the zoom button's
/// action, and a drag fed to the view as the left-half drag is.
/// </summary>
[DumpStatics]
public sealed class FPSInputController : Component, IMissCounter
{
    public static bool firestatus;
    public static int firecount;
    public static float movingTime;

    void IMissCounter.ClearMisses() => firecount = 0;

    /// <summary>Finger ids of the desktop's stand-in touches on the fire button.</summary>
    public const int KeyFireTouchId = 1000, PadFireTouchId = 1001, MouseLookTouchId = 1002;

    /// <summary>Drag in pixels per frame a fully tilted right stick stands for.</summary>
    public const float StickLookSpeed = 30f;

    public float originalWidth = 1280f;
    public float originalHeight = 800f;
    public Vector3 scale;
    public GunHanddle? gunHanddle;
    public FPSController? FPSmotor;
    public TouchScreenVal? touchMove;
    public TouchScreenVal? touchAim;
    public TouchScreenVal? touchShoot;
    public TouchScreenVal? touchZoom;
    public ScreenPicture? btn_GUITexture;
    public Texture2D?[] btn_Textures = new Texture2D?[2];
    public GuiStyle? zoomButton;
    public GuiStyle? shootstyle;
    public GuiStyle? handMark;
    public GuiStyle? zoomMark;
    public GuiStyle? shootMark;
    public GuiStyle? textstyle;
    public float handMovementHandle;
    public float zoomMovementHandle;
    public float shootMovementHandle;

    private TouchScreenVal? mouseLook;
    private readonly List<Touch> frameTouches = new();
    private readonly List<Touch> lookTouches = new();
    private bool padFireWas, padZoomWas, padInWas, padOutWas;

    protected override void Awake()
    {
        FPSmotor = GetComponent<FPSController>();
        gunHanddle = GetComponent<GunHanddle>();
    }

    protected override void Start()
    {
        firecount = 0;
        PlatformServices.Current.TargetFrameRate = 60;
        handMovementHandle = zoomMovementHandle = shootMovementHandle = 0f;
        firestatus = false;
        int w = Screen.Width, h = Screen.Height;
        touchMove = new TouchScreenVal(new ScreenRect(0, 0, w / 2, h));
        touchAim = new TouchScreenVal(new ScreenRect(w / 2, 0, w, h));
        touchShoot = new TouchScreenVal(new ScreenRect(w - 200, h - 200, 200, 200));
        touchZoom = new TouchScreenVal(new ScreenRect(w - 400, h - 200, 200, 200));
        // The right-button drag may roam the whole window.
        mouseLook = new TouchScreenVal(new ScreenRect(-1e6f, -1e6f, 2e6f, 2e6f));
    }

    protected override void Update()
    {
        var pad = GameInput.Gamepad;
        bool padFire = pad.Connected && pad.RightTrigger > 0.5f;
        bool padZoom = pad.Connected && pad.LeftTrigger > 0.5f;
        bool padIn = pad.Connected && pad.RightShoulder, padOut = pad.Connected && pad.LeftShoulder;
        bool padFireBefore = padFireWas, padZoomBefore = padZoomWas, padInBefore = padInWas, padOutBefore = padOutWas;
        padFireWas = padFire; padZoomWas = padZoom; padInWas = padIn; padOutWas = padOut;

        if (GUI_Controller.gameover)
        {
            if (btn_GUITexture is not null) btn_GUITexture.PictureEnabled = false;
            return;
        }

        CollectTouches(padFire, padFireBefore);
        if (frameTouches.Count == 0 && btn_GUITexture is not null) btn_GUITexture.PictureEnabled = true;

        bool blocked = GUI_Controller.missionfailed || GUI_Controller.missionsuccess || GUI_Controller.pause;
        int h = Screen.Height;
        foreach (var t in frameTouches)
        {
            bool onButton = btn_GUITexture is not null && btn_GUITexture.ScreenRectPixels.Contains(new Vector2(t.Position.X, h - t.Position.Y));
            if (t.Phase == TouchPhase.Began && onButton && !blocked) SetButtonPicture(1);
            if (t.Phase == TouchPhase.Ended && !blocked) SetButtonPicture(0);
            if (onButton && !blocked)
            {
                gunHanddle?.Shoot();
                firestatus = true;
                PrefStore.SetInt(ProgressKeys.Shoot, 1);
            }
            if (t.Phase == TouchPhase.Moved)
            {
                movingTime += 1;
                if (movingTime >= 25) PrefStore.SetInt(ProgressKeys.Aim, 1);
            }
        }

        if (FPSmotor is not null && touchMove is not null)
        {
            FPSmotor.mouseDirection = touchMove.OnDragDirection(true) + DesktopLook(pad);
            touchMove.OnTouchDirection(false);
        }

        // Desktop shortcuts: the zoom button's action, the wheel and shoulders for the zoom step, reload, breath.
        if (GameInput.GetKeyDown(Key.Z) || GameInput.GetMouseButtonDown(2) || (padZoom && !padZoomBefore)) ZoomPressed();
        var gun = gunHanddle?.CurrentGun;
        if (GameInput.Wheel != 0 && gun is not null && gun.Zooming) gunHanddle!.ZoomAdjust(GameInput.Wheel > 0 ? 1 : -1);
        if (padIn && !padInBefore) gunHanddle?.ZoomAdjust(1);
        if (padOut && !padOutBefore) gunHanddle?.ZoomAdjust(-1);
        if (GameInput.GetKeyDown(Key.R)) gunHanddle?.Reload();
        if (GameInput.GetKey(Key.LeftShift)) gunHanddle?.HoldBreath(0);
        else if (GameInput.GetKeyUp(Key.LeftShift)) gunHanddle?.HoldBreath(1);
    }

    /// <summary>The frame's touches plus the stand-ins of Space and the right trigger resting on the fire button.</summary>
    private void CollectTouches(bool padFire, bool padFireBefore)
    {
        frameTouches.Clear();
        frameTouches.AddRange(GameInput.Touches);
        if (btn_GUITexture is null) return;
        var c = btn_GUITexture.ScreenRectPixels.Center;
        var at = new Vector2(c.X, Screen.Height - c.Y);
        var key = Phase(GameInput.GetKey(Key.Space), GameInput.GetKeyDown(Key.Space), GameInput.GetKeyUp(Key.Space));
        if (key is { } kp) frameTouches.Add(new Touch(KeyFireTouchId, at, Vector2.Zero, kp));
        var padPhase = Phase(padFire, padFire && !padFireBefore, !padFire && padFireBefore);
        if (padPhase is { } pp) frameTouches.Add(new Touch(PadFireTouchId, at, Vector2.Zero, pp));
    }

    private static TouchPhase? Phase(bool held, bool down, bool up) =>
        down ? TouchPhase.Began : held ? TouchPhase.Stationary : up ? TouchPhase.Ended : null;

    /// <summary>Right-button drag (smoothed as a left-half drag is) and the right stick, with the player's settings.</summary>
    private Vector2 DesktopLook(GamepadState pad)
    {
        var look = Vector2.Zero;
        if (mouseLook is not null)
        {
            lookTouches.Clear();
            var held = GameInput.GetMouseButton(1);
            var phase = Phase(held, GameInput.GetMouseButtonDown(1), GameInput.GetMouseButtonUp(1));
            if (phase is { } p)
            {
                if (p == TouchPhase.Stationary && GameInput.MouseDelta != Vector2.Zero) p = TouchPhase.Moved;
                lookTouches.Add(new Touch(MouseLookTouchId, GameInput.MousePosition, GameInput.MouseDelta, p));
                look += mouseLook.OnDragDirection(true, lookTouches);
            }
        }
        if (pad.Connected)
        {
            var stick = pad.RightStick;
            if (stick.Length() < 0.15f) stick = Vector2.Zero;
            // Stick up raises the view, as a drag up the screen does (GUI y grows downwards).
            look += new Vector2(stick.X, -stick.Y) * StickLookSpeed;
        }
        if (look == Vector2.Zero) return look;
        look *= ControlSettings.LookScale;
        if (ControlSettings.InvertLook) look.Y = -look.Y;
        return look;
    }

    private void SetButtonPicture(int index)
    {
        if (btn_GUITexture is not null && index < btn_Textures.Length && btn_Textures[index] is { } tex) btn_GUITexture.Texture = tex;
    }

    /// <summary>What the zoom button does: toggle the scope, step the zoom up.</summary>
    public void ZoomPressed()
    {
        gunHanddle?.Zoom();
        gunHanddle?.ZoomAdjust(1);
        PrefStore.SetInt(ProgressKeys.Zoom, 1);
    }

    protected override void OnGUI()
    {
        var previous = Gui.Matrix;
        scale = Gui.ApplyScale(originalWidth, originalHeight);
        if (!GUI_Controller.gameover)
        {
            var fireRect = new ScreenRect(originalWidth - 141, originalHeight - 171, 120, 140);
            Gui.Button(fireRect, "", shootstyle);
            // The drawn button covers the picture; show the picture's pressed look on top of it.
            if (btn_GUITexture is { } pic && btn_Textures.Length > 1 && btn_Textures[1] is { } pressed && pic.Texture == pressed)
                Gui.DrawTexture(fireRect, pressed, ScaleMode.ScaleToFit);
            if (Gui.Button(new ScreenRect(30, 600, 120, 140), "", zoomButton)) ZoomPressed();
        }
        Gui.Matrix = previous;
    }
}
