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
    public const int KeyFireTouchId = 1000, PadFireTouchId = 1001, MouseLookTouchId = 1002, MouseFireTouchId = 1003;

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
    private GUI_Controller? mission;
    // The held pointer looks from the frame it is taken; its left button fires only once it has been let go since.
    private bool capturedBefore, mouseFireArmed, mouseFiring, scopeHeldOver;

    protected override void Awake()
    {
        FPSmotor = GetComponent<FPSController>();
        gunHanddle = GetComponent<GunHanddle>();
    }

    protected override void OnEnable() => GUI_Controller.PauseBinding = static () => ControlBindings.Down(ControlAction.Pause);

    protected override void OnDisable() => GameInput.CursorCaptured = false;

    protected override void OnDestroy() => GameInput.CursorCaptured = false;

    /// <summary>The briefing's start button was pressed: the controls answer at once, before the briefing has faded.</summary>
    private bool Starting => mission is { start: true, hidestart: true };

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
        // The player's bindings (the controls page); the defaults are the triggers and the shoulders.
        bool padFire = ControlBindings.PadHeld(pad, ControlBindings.PadOf(ControlAction.Fire));
        bool padZoom = ControlBindings.PadHeld(pad, ControlBindings.PadOf(ControlAction.Scope));
        bool padIn = ControlBindings.PadHeld(pad, ControlBindings.PadOf(ControlAction.ZoomIn));
        bool padOut = ControlBindings.PadHeld(pad, ControlBindings.PadOf(ControlAction.ZoomOut));
        bool padFireBefore = padFireWas, padZoomBefore = padZoomWas, padInBefore = padInWas, padOutBefore = padOutWas;
        padFireWas = padFire; padZoomWas = padZoom; padInWas = padIn; padOutWas = padOut;

        mission ??= Node.Scene?.FindObjectOfType<GUI_Controller>();
        bool blocked = GUI_Controller.missionfailed || GUI_Controller.missionsuccess || GUI_Controller.pause;
        bool scopeKey = KeyDown(ControlAction.Scope) || GameInput.GetMouseButtonDown(1) || GameInput.GetMouseButtonDown(2) || (padZoom && !padZoomBefore);
        if (GUI_Controller.gameover && !Starting)
        {
            if (btn_GUITexture is not null) btn_GUITexture.PictureEnabled = false;
            Capture(false);
            // START is pressed in the GUI pass, after this step: a scope press in the same frame still counts.
            scopeHeldOver = scopeKey && mission is { start: true };
            return;
        }
        Capture(!blocked);
        if (scopeHeldOver) { scopeHeldOver = false; if (!scopeKey) ZoomPressed(); }

        CollectTouches(padFire, padFireBefore);
        if (frameTouches.Count == 0 && btn_GUITexture is not null) btn_GUITexture.PictureEnabled = true;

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
        if (scopeKey) ZoomPressed();
        var gun = gunHanddle?.CurrentGun;
        if (GameInput.Wheel != 0 && gun is not null && gun.Zooming) gunHanddle!.ZoomAdjust(GameInput.Wheel > 0 ? 1 : -1);
        if ((padIn && !padInBefore) || KeyDown(ControlAction.ZoomIn)) gunHanddle?.ZoomAdjust(1);
        if ((padOut && !padOutBefore) || KeyDown(ControlAction.ZoomOut)) gunHanddle?.ZoomAdjust(-1);
        if (ControlBindings.Down(ControlAction.Reload)) gunHanddle?.Reload();
        if (ControlBindings.Held(ControlAction.HoldBreath)) gunHanddle?.HoldBreath(0);
        else if (ControlBindings.Up(ControlAction.HoldBreath)) gunHanddle?.HoldBreath(1);
    }

    private static bool KeyDown(ControlAction a) => ControlBindings.KeyOf(a) is var k && k != Key.None && GameInput.GetKeyDown(k);

    /// <summary>The frame's touches plus the stand-ins of Space and the right trigger resting on the fire button.</summary>
    private void CollectTouches(bool padFire, bool padFireBefore)
    {
        frameTouches.Clear();
        frameTouches.AddRange(GameInput.Touches);
        if (btn_GUITexture is null) return;
        var c = btn_GUITexture.ScreenRectPixels.Center;
        var at = new Vector2(c.X, Screen.Height - c.Y);
        var fireKey = ControlBindings.KeyOf(ControlAction.Fire);
        var key = fireKey == Key.None ? null : Phase(GameInput.GetKey(fireKey), GameInput.GetKeyDown(fireKey), GameInput.GetKeyUp(fireKey));
        if (key is { } kp) frameTouches.Add(new Touch(KeyFireTouchId, at, Vector2.Zero, kp));
        var padPhase = Phase(padFire, padFire && !padFireBefore, !padFire && padFireBefore);
        if (padPhase is { } pp) frameTouches.Add(new Touch(PadFireTouchId, at, Vector2.Zero, pp));
        // The held pointer's left button (a button, not a touch, while the window holds the pointer).
        bool mouseHeld = GameInput.CursorCaptured && GameInput.GetMouseButton(0) && !GameInput.PointerHeld;
        if (mouseHeld && mouseFireArmed)
        {
            frameTouches.Add(new Touch(MouseFireTouchId, at, Vector2.Zero, mouseFiring ? TouchPhase.Stationary : TouchPhase.Began));
            mouseFiring = true;
        }
        else if (mouseFiring)
        {
            frameTouches.Add(new Touch(MouseFireTouchId, at, Vector2.Zero, TouchPhase.Ended));
            mouseFiring = false;
        }
        if (!mouseHeld) mouseFireArmed = GameInput.CursorCaptured;
    }

    /// <summary>Asks the window to hold the pointer (or to let it go); the first held frame starts the look afresh.</summary>
    private void Capture(bool want)
    {
        if (!want) capturedBefore = false;
        GameInput.CursorCaptured = want;
    }

    private static TouchPhase? Phase(bool held, bool down, bool up) =>
        down ? TouchPhase.Began : held ? TouchPhase.Stationary : up ? TouchPhase.Ended : null;

    /// <summary>The held pointer's movement (smoothed as a left-half drag is) and the right stick, with the player's settings.</summary>
    private Vector2 DesktopLook(GamepadState pad)
    {
        var look = Vector2.Zero;
        // A touch moves the pointer too: while one is on the glass its jumps are not mouse movement.
        bool touching = GameInput.PointerDown || GameInput.PointerHeld || GameInput.PointerUp;
        if (touching) capturedBefore = false;
        else if (mouseLook is not null && GameInput.CursorCaptured)
        {
            lookTouches.Clear();
            var p = !capturedBefore ? TouchPhase.Began : GameInput.MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            capturedBefore = true;
            lookTouches.Add(new Touch(MouseLookTouchId, GameInput.MousePosition, GameInput.MouseDelta, p));
            look += mouseLook.OnDragDirection(true, lookTouches);
        }
        if (pad.Connected)
        {
            var stick = pad.RightStick;
            if (stick.Length() < 0.15f) stick = Vector2.Zero;
            // Stick up raises the view, as a drag up the screen does (GUI y grows downwards).
            look += new Vector2(stick.X, -stick.Y) * StickLookSpeed;
        }
        if (look == Vector2.Zero) return look;
        look *= Frontend.GameSettings.LookScale(gunHanddle?.CurrentGun?.Zooming == true);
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
