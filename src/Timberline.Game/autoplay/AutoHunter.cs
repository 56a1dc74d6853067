using System.Numerics;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.ActionCam;
using Timberline.Game.Animals;
using Timberline.Game.Controls;
using Timberline.Game.Hud;
using Timberline.Game.Level;
using Timberline.Game.Progress;
using Timberline.Game.Rifle;
using Timberline.Game.Shots;

namespace Timberline.Game.Autoplay;

/// <summary>
/// Plays the current level with a player's inputs only: it presses the briefing's start button, drags
/// in the look area to turn, presses the zoom control, holds its breath while the sway settles and
/// touches the fire button. It reads the scene to know where the animals are, but aims only through
/// the view and shoots only through the rifle. It stops acting once a result screen is up.
/// </summary>
public sealed class AutoHunter : IInputSource
{
    private const int LookFinger = 1;
    private const int FireFinger = 2;
    private const int TapFinger = 0;

    private readonly InputFrame input = new();
    private Vector2? lookAt;
    private bool releaseTap;
    private Vector2 lastTap;
    private bool releaseFire;
    private int waitFrames;
    private AnimalController? target;
    private Vector3 lastTargetPos;
    private Vector3 targetVelocity;
    private int steadyFrames;
    private float lastWantYaw, lastWantPitch, yawRate, pitchRate;
    private bool hasLastWant;
    private int blockedUntil;
    private readonly Dictionary<AnimalController, int> skipUntil = new();
    private bool resumeAfterStop;

    /// <summary>True once a result screen is up; the run may end then.</summary>
    public bool Done { get; private set; }

    public int ShotsFired { get; private set; }

    /// <summary>Aims through the scope as for a shot, but never fires (to look at what the scope shows).</summary>
    public bool HoldFire { get; init; }

    /// <summary>
    /// The animals to hunt, by the start of their controller's class name ("Lion"; several as "Stag|Lion");
    /// unset, the career flag that is set decides.
    /// </summary>
    public string? TargetPrefix { get; init; }

    /// <summary>What it is doing, for logs when a level is not won.</summary>
    public string Status { get; private set; } = "";

    public InputFrame NextInput(int frame)
    {
        input.Clear();
        // The release stays where the press was: a window's own pointer must not move it off the button.
        if (releaseTap) { releaseTap = false; input.MousePosition = lastTap; return input; }
        if (releaseFire) { releaseFire = false; HoldLook(); return input; }

        var scene = SceneManager.ActiveScene;
        var mission = scene?.FindObjectOfType<GUI_Controller>();
        if (scene is null || mission is null) return input;
        if (GUI_Controller.missionsuccess || GUI_Controller.missionfailed)
        {
            Done = true;
            lookAt = null;
            return input;
        }
        if (mission.start)
        {
            Status = "briefing";
            // The briefing's start button, in the mission screen's reference pixels.
            Tap(Scaled(new Vector2(150 + 100, mission.originalHeight - 180 + 32), mission.originalWidth, mission.originalHeight));
            return input;
        }
        if (GUI_Controller.gameover && GameTime.TimeScale == 0f && !GUI_Controller.pause && mission.PauseOffered)
        {
            // A bear has stopped the hunt: what a player does is pause and resume.
            Status = "stopped by a bear: pausing";
            resumeAfterStop = true;
            Tap(Scaled(new Vector2(mission.originalWidth - 120 + 54, 48), mission.originalWidth, mission.originalHeight));
            return input;
        }
        if (GUI_Controller.pause && GameTime.TimeScale == 0f && resumeAfterStop)
        {
            Status = "resuming";
            resumeAfterStop = false;
            Tap(Scaled(new Vector2(230 + 100, mission.originalHeight - 330 + 40), mission.originalWidth, mission.originalHeight));
            return input;
        }
        if (GUI_Controller.gameover || GUI_Controller.pause || GameTime.TimeScale < 0.9f)
        {
            // Between screens or while the bullet camera runs: keep still.
            lookAt = null;
            Status = $"waiting: gameover {GUI_Controller.gameover} pause {GUI_Controller.pause} timescale {GameTime.TimeScale}";
            return input;
        }
        if (waitFrames > 0) { waitFrames--; HoldLook(); return input; }

        var hunter = scene.FindObjectOfType<FPSInputController>();
        var view = hunter?.GetComponent<FPSController>();
        var holder = hunter?.GetComponent<GunHanddle>();
        var gun = holder?.CurrentGun;
        // The rifle copies its bullets along its own view camera: aim with that one.
        var camera = gun?.NormalCamera?.GetComponent<ViewCamera>() ?? view?.FPSCamera;
        if (hunter is null || view is null || gun is null || camera is null)
        {
            Status = $"no hunter: input {hunter is not null} view {view is not null} gun {gun is not null} camera {camera is not null}";
            return input;
        }

        Pick(scene, camera.Node.Position, frame);
        if (target is null) { lookAt = null; Status = "no target in sight"; return input; }

        var aimPoint = AimPoint(target, camera.Node.Position, gun);
        var want = Vector3.Normalize(aimPoint - camera.Node.Position);
        var have = camera.Node.Forward;
        float yawErr = MathX.DeltaAngle(Yaw(have), Yaw(want));
        float pitchErr = Pitch(want) - Pitch(have);
        float err = MathF.Sqrt(yawErr * yawErr + pitchErr * pitchErr);

        // What the view will still turn by itself as the last drag glides out (halving each frame).
        float perUnitX = view.sensitivityX * view.sensitivityXMult * HeadlessHost.FrameSeconds;
        float perUnitY = view.sensitivityY * view.sensitivityYMult * HeadlessHost.FrameSeconds;
        float glideYaw = view.mouseDirection.X * perUnitX;
        float glidePitch = -view.mouseDirection.Y * perUnitY;
        // Feed the target's own turning rate forward, so a walking animal is tracked without lag.
        float wantYaw = Yaw(want), wantPitch = Pitch(want);
        if (hasLastWant)
        {
            yawRate = MathX.Lerp(yawRate, MathX.DeltaAngle(lastWantYaw, wantYaw), 0.3f);
            pitchRate = MathX.Lerp(pitchRate, wantPitch - lastWantPitch, 0.3f);
        }
        lastWantYaw = wantYaw; lastWantPitch = wantPitch; hasLastWant = true;
        float dx = (yawErr - glideYaw) / MathF.Max(perUnitX * 2f, 1e-4f) * 0.6f + yawRate / MathF.Max(perUnitX, 1e-4f);
        float dy = -(pitchErr - glidePitch) / MathF.Max(perUnitY * 2f, 1e-4f) * 0.6f - pitchRate / MathF.Max(perUnitY, 1e-4f);
        Status = $"{target.IdentityName} at {Vector3.Distance(aimPoint, camera.Node.Position):0} m, off by {yawErr:0.00} / {pitchErr:0.00} deg, zoom {gun.Zooming}, rifle state {gun.gunState}";
        float max = 60f * Screen.Width / 1280f;
        Drag(Math.Clamp(dx, -max, max), Math.Clamp(dy, -max, max));

        if (!gun.Zooming && err < 4f)
        {
            TapZoom(hunter);
            return input;
        }
        if (gun.Zooming) input.KeysHeld.Add(Key.LeftShift);

        float distance = Vector3.Distance(aimPoint, camera.Node.Position);
        float tolerance = MathF.Atan2(0.18f * ShoulderScale(target), distance) * MathX.Rad2Deg;
        steadyFrames = err < tolerance && gun.Zooming && gun.gunState == Gun.StateReady ? steadyFrames + 1 : 0;
        if (!HoldFire && steadyFrames >= 4 && hunter.btn_GUITexture is { } fire)
        {
            var c = fire.ScreenRectPixels.Center;
            input.Pointers[FireFinger] = c;
            releaseFire = true;
            ShotsFired++;
            steadyFrames = 0;
            waitFrames = 20;
        }
        return input;
    }

    private void Tap(Vector2 windowPixel)
    {
        input.Pointers[TapFinger] = windowPixel;
        input.MousePosition = lastTap = windowPixel;
        releaseTap = true;
    }

    private void TapZoom(FPSInputController hunter)
    {
        // The zoom control is a GUI button at (30, 600, 120, 140) of the 1280 x 800 reference.
        Tap(Scaled(new Vector2(90, 670), hunter.originalWidth, hunter.originalHeight));
        waitFrames = 10;
    }

    private static Vector2 Scaled(Vector2 reference, float refW, float refH) => new(reference.X * Screen.Width / refW, reference.Y * Screen.Height / refH);

    /// <summary>Moves the look finger; lifts and re-centres it before it would leave the left half.</summary>
    private void Drag(float dx, float dy)
    {
        var home = new Vector2(Screen.Width / 4f, Screen.Height / 2f);
        if (lookAt is null) { lookAt = home; input.Pointers[LookFinger] = home; return; }
        var next = lookAt.Value + new Vector2(dx, dy);
        if (next.X < 20 || next.X > Screen.Width / 2f - 20 || next.Y < 20 || next.Y > Screen.Height - 20)
        {
            lookAt = null;
            return;
        }
        lookAt = next;
        input.Pointers[LookFinger] = next;
    }

    private void HoldLook()
    {
        if (lookAt is { } p) input.Pointers[LookFinger] = p;
    }

    private static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
    private static float Pitch(Vector3 d) => MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * MathX.Rad2Deg;

    private static float ShoulderScale(AnimalController a) => a.GetType().Name.StartsWith("Rabbit", StringComparison.Ordinal) ? 0.4f : 1f;

    /// <summary>The level's animal, taken from the career flag that is set (none: any animal).</summary>
    private static string? WantedPrefix()
    {
        foreach (var animal in ProgressKeys.Animals)
            for (int n = 1; n <= ProgressKeys.LevelsPerAnimal; n++)
                if (CareerProgress.Chosen(animal, n)) return animal.ToString();
        return null;
    }

    private void Pick(Scene scene, Vector3 eye, int frame)
    {
        if (target is not null && (target.IsDead || !target.IsActiveAndEnabled)) target = null;
        if (target is not null && frame < blockedUntil) return;
        string[]? wanted = (TargetPrefix ?? WantedPrefix())?.Split('|') ?? SightGauge.WantedPrefixes();
        AnimalController? best = target;
        float bestScore = best is null ? float.MaxValue : Score(best, eye) * 0.8f;
        foreach (var a in scene.FindObjectsOfType<AnimalController>())
        {
            if (a.IsDead || !a.IsActiveAndEnabled || a.Model is null) continue;
            // A predator coming for the hunter is answered whatever the mission asks for.
            if (wanted is not null && !wanted.Any(w => a.GetType().Name.StartsWith(w, StringComparison.Ordinal)) && !Threat(a, eye)) continue;
            if (skipUntil.TryGetValue(a, out int until) && frame < until) continue;
            float s = Score(a, eye);
            if (s < bestScore) { best = a; bestScore = s; }
        }
        if (best is not null && !InSight(best, eye))
        {
            skipUntil[best] = frame + 90;
            if (best == target) target = null;
            return;
        }
        if (best != target)
        {
            target = best;
            hasLastWant = false; yawRate = 0f; pitchRate = 0f;
            targetVelocity = Vector3.Zero;
            lastTargetPos = best?.Model?.Position ?? Vector3.Zero;
        }
        blockedUntil = frame + 30;
    }

    /// <summary>A predator that has heard a shot and is near enough to charge.</summary>
    private static bool Threat(AnimalController a, Vector3 eye) =>
        FPSInputController.firestatus
        && a is LionController or Bear_Controller_Snow or BearEnemy or BearEnemy1
        && Vector3.Distance(a.Model!.Position, eye) < BearEnemy.AlertRange;

    private static float Score(AnimalController a, Vector3 eye) => Vector3.Distance(BodyOf(a), eye);

    private static Vector3 BodyOf(AnimalController a)
    {
        var model = a.Model!;
        var body = model.FindDeep("Body");
        return body?.Position ?? model.Position + Vector3.UnitY * 0.8f;
    }

    private static bool InSight(AnimalController a, Vector3 eye)
    {
        var p = BodyOf(a);
        var d = p - eye;
        if (!PhysicsQuery.Raycast(eye, Vector3.Normalize(d), out var hit, d.Length() + 2f, unchecked((uint)AS_Bullet.ignoreWalkThru))) return true;
        return hit.Node is { } n && a.Model is { } m && n.IsChildOf(m);
    }

    /// <summary>Where to point so the bullet meets the animal: its body, led by its ground speed over the flight time.</summary>
    private Vector3 AimPoint(AnimalController a, Vector3 eye, Gun gun)
    {
        var p = BodyOf(a);
        // The speed comes from the model's root: the body part bobs with the gait, the root does not.
        var root = a.Model!.Position;
        float dt = MathF.Max(GameTime.DeltaTime, 1e-4f);
        var v = (root - lastTargetPos) / dt;
        v.Y = 0f;
        if (v.LengthSquared() < 400f) targetVelocity = Vector3.Lerp(targetVelocity, v, 0.2f);
        lastTargetPos = root;
        float speed = BulletTemplates.Speed(Math.Clamp(PrefStore.GetInt(ProgressKeys.Gun), 1, 7));
        float flight = Vector3.Distance(p, eye) / MathF.Max(speed, 1f);
        return p + targetVelocity * flight;
    }
}
