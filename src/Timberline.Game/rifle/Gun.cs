/*
 * Runs one rifle from trigger to reload. Shoot spawns the bullets and starts the cycle; Update
 * then calls StepState, which moves gunState on by the clock and by how far the clips have played.
 * FixedUpdate eases the model towards its rest pose plus sway, and OnGUI draws the crosshair or
 * the scope. Zooming, gunState and AmmoIn link these steps, and GunHanddle writes the first two
 * directly. SetActive can run before Awake, so both take the rest pose through one guarded method.
 */
using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Gui;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Progress;

namespace Timberline.Game.Rifle;

/// <summary>
/// One rifle model: a per-frame state machine over its clips (ready, cooldown, bolting, reload pending,
/// reloading), bullets and cases, kick, roll, sway, zoom field of view, look speed, crosshair and scope.
/// </summary>
public sealed class Gun : Component
{
    /// <summary>
    /// HunterDump writes these numbers out as they are, so renumbering them changes the state dump.
    /// </summary>
    public const int StateReady = 0, StateCooldown = 1, StateBolting = 2, StateReloadPending = 3, StateReloading = 4;

    public float originalWidth = 1024f;
    public float originalHeight = 768f;
    public Vector3 scale;
    public bool Active = true;
    public SceneNode? Bullets;
    public float LifeTimeBullet = 5f;
    public SceneNode? Shell;
    public SceneNode? ShellSpawn;
    public SceneNode? NormalCamera;
    public float FireRate = 0.2f;
    public float KickPower = 10f;
    public float[] ZoomFOVLists = Array.Empty<float>();
    public int IndexZoom;
    public float CooldownTime = 0.8f;
    /// <summary>
    /// A fraction of the bolt clip, not seconds: 0.35 throws the case once 35% of the clip has
    /// played.
    /// </summary>
    public float BoltTime = 0.35f;
    public Texture2D? CrosshairImg;
    public Texture2D? CrosshairZoom;
    public bool HideGunWhileZooming = true;
    public SoundClip? SoundGunFire;
    public SoundClip? SoundBoltEnd;
    public SoundClip? SoundBoltStart;
    public SoundClip? SoundReloadStart;
    public SoundClip? SoundReloadEnd;
    public SoundClip? bgSound;
    public SoundClip? Button_Audio;
    public float MouseSensitive = 0.8f;
    public bool Zooming;
    public bool SemiAuto;
    public bool InfinityAmmo = true;
    public int BulletNum = 1;
    /// <summary>
    /// On a bolt rifle this counts bolt cycles, not shots; on a semi-automatic each shot takes one
    /// while any are left.
    /// </summary>
    public int Clip = 30;
    public int ClipSize = 30;
    public int AmmoIn = 1;
    public int AmmoPack = 90;
    public int AmmoPackMax = 90;
    /// <summary>
    /// Update overwrites this while zoomed if ZoomFOVLists has entries, so a value set by hand
    /// lasts only until then.
    /// </summary>
    public float MouseSensitiveZoom = 0.5f;
    public bool boltout;
    public float timefire;
    public int gunState;
    public SoundSource? audiosource;
    public float fovTemp = 60f;
    public float cooldowntime;
    public Quaternion rotationTemp = Quaternion.Identity;
    public Vector3 positionTemp;
    public string IdlePose = "Idle";
    public string ShootPose = "Shoot";
    public string ReloadPose = "Reload";
    public string BoltPose = "Bolt";
    public FPSController? FPSmotor;

    private ClipPlayer? clips;

    /// <summary>Shots a bolt cycle chambers, by the shop's rifle number; null leaves the count as it is.</summary>
    public static int? ShotsPerCycle(int rifle) => RifleTable.IsRifle(rifle) ? RifleTable.Of(rifle).Capacity : null;

    /// <summary>
    /// Looked up on each use, and null without a camera node or its ViewCamera, so callers check
    /// it.
    /// </summary>
    private ViewCamera? MainView => NormalCamera?.GetComponent<ViewCamera>();

    /// <summary>
    /// Without this guard a second call would record the lowered position as the rest pose, and the
    /// rifle would settle one unit too low.
    /// </summary>
    private bool restTaken;

    protected override void Awake()
    {
        TakeRestPose();
        clips = GetComponent<ClipPlayer>();
    }

    /// <summary>The model's rest pose, once; every rifle then rises into view when first shown.</summary>
    private void TakeRestPose()
    {
        if (restTaken) return;
        restTaken = true;
        rotationTemp = Node.LocalRotation;
        positionTemp = Node.LocalPosition;
        Node.LocalPosition = positionTemp - Vector3.UnitY;
    }

    /// <summary>
    /// The camera's field of view at this moment becomes the unzoomed target, so it must not be
    /// zoomed yet. The FPSController is looked for on the direct parent only; without it kick, sway
    /// and look speed are skipped.
    /// </summary>
    protected override void Start()
    {
        clips ??= GetComponent<ClipPlayer>();
        if (clips is not null) clips.AnimateOffscreen = true;
        FPSmotor = Node.Parent?.GetComponent<FPSController>();
        var view = MainView;
        if (view is not null) fovTemp = view.FieldOfView;
        Zooming = false;
        audiosource = GetComponent<SoundSource>();
    }

    /// <summary>
    /// Lowers the model one unit on every call, so a rifle switched to rises again through
    /// FixedUpdate. Ammunition and gunState are left alone: a rifle put away while bolting is still
    /// bolting when it returns.
    /// </summary>
    public void SetActive(bool active)
    {
        // A model the scene left switched off has not taken its rest pose yet.
        TakeRestPose();
        Active = active;
        Node.SetActive(active);
        IndexZoom = 2;
        Zooming = false;
        Node.LocalPosition = positionTemp - Vector3.UnitY;
    }

    /// <summary>
    /// A request in any state but ready is dropped, not queued. GunHanddle.Reload repeats this test
    /// and write itself, so a change here has to be made there too.
    /// </summary>
    public void Reload() { if (gunState == StateReady) gunState = StateReloadPending; }

    public void Zoom() => Zooming = !Zooming;

    /// <summary>
    /// Any value below 1, zero included, steps down. The index stops at both ends of the list
    /// instead of wrapping.
    /// </summary>
    public void ZoomDelta(int plus)
    {
        if (!Active) return;
        if (plus >= 1) { if (IndexZoom < ZoomFOVLists.Length - 1) IndexZoom++; }
        else if (IndexZoom > 0) IndexZoom--;
    }

    public void Shoot()
    {
        // AmmoIn is tested as well as the state because a bolt rifle can be ready for one Update
        // with an empty chamber, before StepState starts the bolt.
        if (!Active || !(GameTime.Time > timefire + FireRate) || gunState != StateReady || AmmoIn <= 0) return;
        if (FPSmotor is not null) FPSmotor.stunY = KickPower;
        PlaySound(SoundGunFire);
        var view = MainView;
        if (Bullets is not null && view is not null && Node.Scene is { } scene)
        {
            var camNode = view.Node;
            // On the view's axis at the near plane, so a shot lands where the crosshair and the reticle
            // centre point (from the screen's corner it flew parallel to the view, off to the lower left).
            var origin = NearPlanePoint(view, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
            // All bullets of a shot start at the same point along the view.
            for (int i = 0; i < BulletNum; i++)
            {
                var copy = scene.Instantiate(Bullets, origin, camNode.Rotation);
                copy.Forward = camNode.Forward;
                scene.Destroy(copy, LifeTimeBullet);
            }
        }
        // Rearms the ejection: left true, the next bolt cycle would throw no case.
        boltout = false;
        if (clips is not null)
        {
            clips.Stop();
            clips.Play(ShootPose);
        }
        // One moment feeds two waits: timefire holds off the next shot by FireRate, cooldowntime
        // holds StateCooldown for CooldownTime. With 0.2 and 0.8 the longer one sets a bolt
        // rifle's pace.
        timefire = cooldowntime = GameTime.Time;
        if (!SemiAuto)
        {
            gunState = StateCooldown;
            AmmoIn -= 1;
        }
        else
        {
            // With no bolt cycle to throw it, the case leaves at once. Starting from Clip 3, shots
            // one to three bring it to 0 and the fourth asks for a reload.
            EjectCase();
            if (Clip < 1) gunState = StateReloadPending;
            else { Clip -= 1; AmmoIn = 1; }
        }
    }

    protected override void Update()
    {
        var view = MainView;
        if (HideGunWhileZooming && FPSmotor is not null && view is not null && view.Enabled) FPSmotor.HideGun(!Zooming);
        if (clips is null || !Active) return;

        // Runs before the look speed and the field of view are set, so a reload that drops the
        // zoom affects both in the same frame.
        StepState();

        if (FPSmotor is not null)
        {
            float mult = Zooming ? MouseSensitiveZoom : MouseSensitive;
            FPSmotor.sensitivityXMult = mult;
            FPSmotor.sensitivityYMult = mult;
            FPSmotor.Noise = Zooming;
        }
        if (view is not null)
        {
            // The scope picture hides everything but its lens square.
            if (Zooming && Active && CrosshairZoom is not null) view.ShowLensOnly();
            if (!Zooming) view.FieldOfView += (fovTemp - view.FieldOfView) / 10f;
            else if (ZoomFOVLists.Length > 0)
            {
                // Short lists are not an error: the step is kept within the list.
                float fov = ZoomFOVLists[Math.Clamp(IndexZoom, 0, ZoomFOVLists.Length - 1)];
                // Look speed shrinks with the view: MouseSensitive 0.8 at 10 degrees gives 0.128.
                // The multiplier above is already set, so this counts from the next Update.
                MouseSensitiveZoom = MouseSensitive * 0.16f / 10f * fov;
                view.FieldOfView += (fov - view.FieldOfView) / 10f;
            }
        }
        // Slow motion lowers the pitch, but not below half: a time scale of 0.2 still gives 0.5.
        if (audiosource is not null) audiosource.Pitch = MathF.Max(GameTime.TimeScale, 0.5f);
    }

    /// <summary>
    /// Takes at most one transition per Update. Update has already returned if clips is null.
    /// </summary>
    private void StepState()
    {
        var c = clips!;
        switch (gunState)
        {
            case StateReady:
                if (AmmoIn >= 1) break;
                if (Clip < 1) { gunState = StateReloadPending; break; }
                gunState = StateBolting;
                c.DefaultClip = BoltPose;
                c.Stop();
                c.CrossFade(BoltPose, 0.5f);
                if (FPSmotor is not null && Zooming)
                {
                    FPSmotor.localCameraRotationOffset = new Vector3(0, 0, 20f);
                    FPSmotor.stunY = 0.2f;
                }
                PlaySound(SoundBoltStart);
                // A cycle costs one from Clip however many shots it chambers: with a capacity of
                // 8, one unit pays for eight shots.
                Clip -= 1;
                break;
            case StateCooldown:
                if (GameTime.Time >= cooldowntime + CooldownTime) gunState = StateReady;
                break;
            case StateBolting:
            {
                c.Play();
                float progress = c.NormalizedTime(BoltPose);
                // boltout limits this to one case per cycle. If a slow frame jumps from 0.3 to
                // 0.95, this block and the next both run, so the case is not lost.
                if (progress > BoltTime && !boltout)
                {
                    EjectCase();
                    boltout = true;
                    if (FPSmotor is not null && Zooming)
                    {
                        FPSmotor.localCameraRotationOffset = new Vector3(0, 0, -5f);
                        FPSmotor.stunY = 0.1f;
                    }
                }
                if (progress > 0.9f)
                {
                    gunState = StateReady;
                    // The count follows the rifle number stored in the preferences, not a field of
                    // this model.
                    if (ShotsPerCycle(PrefStore.GetInt(ProgressKeys.Gun)) is int n) AmmoIn = n;
                    c.CrossFade(IdlePose);
                    PlaySound(SoundBoltEnd);
                }
                break;
            }
            case StateReloadPending:
                // Without a reload clip or any AmmoPack the gun stays pending, and Shoot refuses
                // to fire. The pack is tested even with InfinityAmmo, though Refill then takes
                // nothing from it.
                if (c.HasClip(ReloadPose) && AmmoPack >= 1)
                {
                    gunState = StateReloading;
                    c.DefaultClip = ReloadPose;
                    c.Stop();
                    c.CrossFade(ReloadPose, 0.5f);
                    Zooming = false;
                    PlaySound(SoundReloadStart);
                }
                break;
            case StateReloading:
                if (c.HasClip(ReloadPose) && c.NormalizedTime(ReloadPose) > 0.9f)
                {
                    gunState = StateReady;
                    // AmmoIn is not refilled here: a bolt rifle with an empty chamber goes from
                    // ready straight into a bolt, taking Clip from 5 to 4, say.
                    Refill();
                    if (Clip > 0)
                    {
                        c.CrossFade(IdlePose);
                        PlaySound(SoundReloadEnd);
                    }
                }
                break;
        }
    }

    /// <summary>
    /// A short pack is emptied into the magazine: ClipSize 30 with 20 left gives Clip 20 and
    /// AmmoPack 0.
    /// </summary>
    private void Refill()
    {
        if (InfinityAmmo) { Clip = ClipSize; return; }
        if (ClipSize <= AmmoPack) { AmmoPack -= ClipSize; Clip = ClipSize; }
        else { Clip = AmmoPack; AmmoPack = 0; }
    }

    /// <summary>World point of a screen point (pixels, origin lower left) on the camera's near plane.</summary>
    /// <summary>
    /// The scope picture covers the whole screen, its lens kept round whatever the window's shape:
    /// the square picture is centred at full height and the sides are filled with the surround's black.
    /// </summary>
    private void DrawScope(Texture2D scope)
    {
        float ow = originalWidth, oh = originalHeight;
        // Width in the 1024 x 768 layout that comes out square in pixels. At 1920 x 1080 it is
        // 576, which stretches to 1080 pixels, leaving x = 224 on each side.
        float side = oh * Screen.Height > 0 ? oh * (Screen.Height / oh) / (Screen.Width / ow) : oh;
        float x = (ow - side) / 2f;
        Gui.DrawTexture(new ScreenRect(x, 0, side, oh), scope);
        if (x > 0f)
        {
            // Each bar overlaps the picture by one unit so that no gap shows at the seam.
            Gui.FillRect(new ScreenRect(0, 0, x + 1, oh), Color.Black);
            Gui.FillRect(new ScreenRect(x + side - 1, 0, x + 1, oh), Color.Black);
        }
    }

    /// <summary>
    /// Finds the point one unit ahead, then scales it by NearClip. The screen centre gives (0, 0,
    /// 1) before scaling; the top edge at 60 degrees gives y = tan 30, about 0.577.
    /// </summary>
    internal static Vector3 NearPlanePoint(ViewCamera view, Vector2 screen)
    {
        float nx = screen.X / Math.Max(1, Screen.Width) * 2f - 1f;
        float ny = screen.Y / Math.Max(1, Screen.Height) * 2f - 1f;
        float t = MathF.Tan(view.FieldOfView * 0.5f * MathX.Deg2Rad);
        var local = new Vector3(nx * t * view.Aspect, ny * t, 1f) * view.NearClip;
        return view.Node.Position + view.Node.TransformDirection(local);
    }

    private void EjectCase()
    {
        if (Shell is null || ShellSpawn is null || Node.Scene is not { } scene) return;
        var copy = scene.Instantiate(Shell, ShellSpawn.Position, ShellSpawn.Rotation);
        var body = copy.GetComponent<PhysicsBody>();
        if (body is not null)
        {
            body.AddForce(2f * ShellSpawn.Right);
            // The angles of a random rotation serve only as a random torque vector, so cases
            // tumble differently.
            var spin = MathX.ToEuler(RandomRotation());
            body.AddTorque(10f * spin);
        }
        scene.Destroy(copy, 5f);
    }

    private static Quaternion RandomRotation()
    {
        // Uniform over all rotations (Shoemake's method).
        float u1 = Rng.Value, u2 = Rng.Value * MathF.Tau, u3 = Rng.Value * MathF.Tau;
        // The squares of a and b add up to 1 (u1 = 0.25 gives 0.866 and 0.5), so Normalize only
        // removes rounding error.
        float a = MathF.Sqrt(1 - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }

    /// <summary>
    /// Any FX setting other than 1 mutes the gun; the caller's state change goes ahead regardless.
    /// </summary>
    private void PlaySound(SoundClip? clip)
    {
        if (clip is null || audiosource is null || PrefStore.GetInt(ProgressKeys.FX) != 1) return;
        audiosource.PlayOneShot(clip);
    }

    protected override void FixedUpdate()
    {
        if (FPSmotor is null || !Active) return;
        float h = GameTime.DeltaTime;
        float s = Math.Clamp(0.5f * FPSmotor.MotorVelocity.Length(), 0f, 10f);
        float f, a;
        // s is half the motor's speed, so the bands begin above 10 and at 4 units. Below that f is
        // 0 and the sway stops, leaving a fixed lift of 0.05 * 0.3 = 0.015.
        if (s > 5f) { f = 1.4f; a = 0.2f; }
        else if (s >= 2f) { f = 1f; a = 0.1f; }
        else { f = 0f; a = 0.05f; }
        float t = GameTime.Time;
        var target = positionTemp + new Vector3(a * MathF.Sin(f * t * 5f) * 0.2f, a * MathF.Cos(f * t * 10f) * 0.3f, 0f);
        Node.LocalPosition = MathX.Lerp(Node.LocalPosition, target, 4f * h);
        var rest = MathX.ToEuler(rotationTemp);
        var dif = FPSmotor.rotationDif;
        // Sideways movement rolls the rifle: direction.X = 1 adds 7 degrees to the rest roll.
        var targetRot = MathX.Euler(rest.X + dif.X, rest.Y + dif.Y, rest.Z + 7f * FPSmotor.direction.X);
        Node.LocalRotation = MathX.Slerp(Node.LocalRotation, targetRot, 3f * h);
    }

    protected override void OnGUI()
    {
        var view = MainView;
        if (!Active || view is null || !view.Enabled) return;
        if (!Zooming)
        {
            if (CrosshairImg is null) return;
            Gui.Color = new Color(1f, 1f, 1f, 0.8f);
            float w = CrosshairImg.Width, hgt = CrosshairImg.Height;
            Gui.DrawTexture(new ScreenRect(Screen.Width * 0.5f - w * 0.5f, Screen.Height * 0.5f - hgt * 0.5f, w, hgt), CrosshairImg);
            Gui.Color = Color.White;
        }
        else
        {
            // The scope is laid out in virtual units, the crosshair in pixels, so the matrix is
            // put back for whatever draws next.
            var previous = Gui.Matrix;
            scale = Gui.ApplyScale(originalWidth, originalHeight);
            if (CrosshairZoom is not null) DrawScope(CrosshairZoom);
            Gui.Matrix = previous;
        }
    }
}
