/*
 * Turns finger drags on the right half of the screen into rotation of this node. Start takes the
 * rest rotation and builds the touch area; each Update adds drag and noise to the last frame's
 * angles, runs them through FPSController's shared steps and keeps the results for the next frame.
 * Stun and Holdbreath only set values that later updates ease.
 */
using System.Numerics;
using Timberline.Core.Gui;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Rifle;

namespace Timberline.Game.Controls;

/// <summary>A stand-alone look component with the view's rotation rules, reading its own touch area (the right half).</summary>
public sealed class MouseLooking : Component
{
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float delayMouse = 3f;
    public float noiseX = 0.1f;
    public float noiseY = 0.1f;
    public bool Noise;
    public float rotationX;
    public float rotationY;
    public float rotationXtemp;
    public float rotationYtemp;
    public Quaternion originalRotation = Quaternion.Identity;
    public float noisedeltaX;
    public float noisedeltaY;
    public float stunY;
    public float breathHolderValtarget = 1f;
    public float breathHolderVal = 1f;
    public TouchScreenVal? touch;

    public void Holdbreath(float val) => breathHolderValtarget = val;
    public void Stun(float val) => stunY = val;
    public static float ClampAngle(float angle, float min, float max) => FPSController.ClampAngle(angle, min, max);

    protected override void Start()
    {
        var body = GetComponent<PhysicsBody>();
        if (body is not null) body.FreezeRotation = true;
        originalRotation = Node.LocalRotation;
        int w = Screen.Width, h = Screen.Height;
        touch = new TouchScreenVal(new ScreenRect(w / 2, 0, w, h));
    }

    protected override void Update()
    {
        if (touch is null) return;
        float dt = GameTime.DeltaTime;
        // One sensitivity rules both axes: whatever sensitivityY held is overwritten each frame.
        sensitivityY = sensitivityX;
        // Loses a twentieth per frame: Stun(20) counts as 19 on the next update, then 18.05.
        stunY += (0f - stunY) / 20f;
        FPSController.StepNoise(ref noisedeltaX, ref noisedeltaY, Noise, noiseX, noiseY);
        var d1 = touch.OnDragDirection(true);
        // With sensitivity 15 and a 1/60 s frame, a 40 pixel gap adds 10 here; the same gap
        // downwards reaches the pitch as 20 pixels and takes off 5.
        rotationX = rotationXtemp + d1.X * sensitivityX * dt + noisedeltaX * breathHolderVal;
        // The second query sees the smoothed position already moved halfway: pitch reacts at half the rate.
        var d2 = touch.OnDragDirection(true);
        rotationY = rotationYtemp - d2.Y * sensitivityY * dt + noisedeltaY * breathHolderVal;
        FPSController.FinishLook(ref rotationX, ref rotationY, ref rotationXtemp, ref rotationYtemp, minimumX, maximumX, minimumY, maximumY);
        // The stun is added only here and not to rotationY, so the view returns by itself as the
        // stun fades.
        Node.LocalRotation = FPSController.LookRotation(originalRotation, rotationX, rotationY + stunY);
        rotationXtemp = rotationX;
        rotationYtemp = rotationY;
        // Eases by a tenth of the gap per frame: from 1 towards 0 it goes 0.9, 0.81.
        breathHolderVal += (breathHolderValtarget - breathHolderVal) / 10f;
    }
}
