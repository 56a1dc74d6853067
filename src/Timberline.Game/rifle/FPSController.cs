/*
 * Collects look, movement, breath and kick requests in fields through small setter methods and
 * applies them later: Update builds the node's rotation once a frame, and FixedUpdate moves the
 * camera below it. The turn is kept as two angles relative to originalRotation instead of being
 * added to the node, so limits and kick can be applied separately. Movement is only passed on to
 * the CharacterMotor on the same node, whose velocity in turn drives the camera bob. Start has to
 * capture the camera's rest pose before FixedUpdate uses it.
 */
using System.Numerics;
using Timberline.Core.Diagnostics;
using Timberline.Core.Mathematics;
using Timberline.Core.Physics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.Rifle;

/// <summary>
/// The hunter's view: turns the look movement of the touch controls into yaw and pitch of the hunter's
/// node, adds the rifle's kick and the scope sway, and bobs and rolls the main camera.
/// </summary>
public sealed class FPSController : Component
{
    public CharacterMotor? motor;
    public Vector2 mouseDirection;
    public ViewCamera? FPSCamera;
    public ViewCamera? GunView;
    public float sensitivityXMult = 1f;
    public float sensitivityYMult = 1f;
    public float sensitivityX = 4f;
    public float sensitivityY = 4f;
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
    public Vector3 direction;
    public Vector3 rotationDif;
    public Vector3 positionDif;
    public Vector3 lastRotation;
    public Vector3 localCameraPositionTemp;
    public Quaternion localCameraRotationTemp = Quaternion.Identity;
    public Vector3 localCameraRotationOffset;

    /// <summary>
    /// Update does not clear this value, so the view keeps turning at that rate until a zero is
    /// passed.
    /// </summary>
    public void Aim(Vector2 direction) => mouseDirection = direction;

    public void Move(Vector3 directionVector)
    {
        direction = directionVector;
        var v = directionVector;
        float len = v.Length();
        if (len > 0f)
        {
            // Squaring the length gives finer control at small inputs: 0.5 walks at a quarter of
            // full speed, and anything above 1 counts as 1.
            float m = MathF.Min(1f, len);
            v = v / len * (m * m);
        }
        if (motor is not null) motor.inputMoveDirection = Vector3.Transform(v, Node.Rotation);
    }

    public void Jump(bool jump) { if (motor is not null) motor.inputJump = jump; }

    public void Boost(float mult) { if (motor is not null) motor.speedMultiplier = mult; }

    public void Holdbreath(float val) => breathHolderValtarget = val;

    public void Stun(float val) => stunY = val;

    public void CameraForceRotation(Vector3 axis) => localCameraRotationOffset = axis;

    /// <summary>
    /// True enables the gun camera and false switches it off.
    /// </summary>
    public void HideGun(bool visible) { if (GunView is not null) GunView.Enabled = visible; }

    public static float ClampAngle(float angle, float min, float max) => MathX.ClampAngle(angle, min, max);

    /// <summary>Velocity of the hunter's movement (zero while he stands).</summary>
    public Vector3 MotorVelocity => motor?.velocity ?? Vector3.Zero;

    /// <summary>
    /// The rotation this component last gave the node; a different value found in Update means
    /// other code has turned the hunter.
    /// </summary>
    private Quaternion written;
    private bool hasWritten;

    protected override void Start()
    {
        FPSCamera ??= Node.GetComponentInChildren<ViewCamera>(includeInactive: true);
        if (FPSCamera is not null)
        {
            // FixedUpdate bobs and rolls around this rest pose, so it is taken before any bob has
            // moved the camera.
            localCameraPositionTemp = FPSCamera.Node.LocalPosition;
            localCameraRotationTemp = FPSCamera.Node.LocalRotation;
        }
        motor = GetComponent<CharacterMotor>();
        var body = GetComponent<PhysicsBody>();
        if (body is not null) body.FreezeRotation = true;
        originalRotation = Node.LocalRotation;
        lastRotation = Node.EulerAngles;
    }

    protected override void Update()
    {
        // A level's set-up may place the hunter after this started: take its turn as the new rest, as at a level's start.
        if (!hasWritten) originalRotation = Node.LocalRotation;
        else if (Node.LocalRotation != written)
        {
            // The angles restart at zero, or the old yaw and pitch would be added on top of the
            // new rest. Resetting lastRotation keeps the jump out of rotationDif.
            originalRotation = Node.LocalRotation;
            rotationX = rotationY = rotationXtemp = rotationYtemp = 0f;
            lastRotation = Node.EulerAngles;
        }
        float dt = GameTime.DeltaTime;
        // A boost fades back towards 1 by itself: a multiplier of 2 becomes 1.98 after a step of
        // 0.02 seconds.
        if (motor is not null) motor.speedMultiplier += (1f - motor.speedMultiplier) * dt;

        // Kick decays per frame, not per second, so it also fades while the clock is stopped.
        stunY += (0f - stunY) / 20f;
        StepNoise(ref noisedeltaX, ref noisedeltaY, Noise, noiseX, noiseY);

        // Look input scales with frame time and so stops with the clock, while sway does not. A
        // breathHolderVal of 0 cancels the sway.
        rotationX = rotationXtemp + mouseDirection.X * sensitivityX * sensitivityXMult * dt + noisedeltaX * breathHolderVal;
        rotationY = rotationYtemp - mouseDirection.Y * sensitivityY * sensitivityYMult * dt + noisedeltaY * breathHolderVal;
        FinishLook(ref rotationX, ref rotationY, ref rotationXtemp, ref rotationYtemp, minimumX, maximumX, minimumY, maximumY);

        // The kick is added only here and never stored in rotationY, so the view sinks back to the
        // aimed pitch as stunY decays. It also comes after the pitch limit.
        Node.LocalRotation = LookRotation(originalRotation, rotationX, rotationY + stunY);
        // Read back from the node, so that any change made by its setter is not mistaken for an
        // outside turn next frame.
        written = Node.LocalRotation;
        hasWritten = true;
        rotationXtemp = rotationX;
        rotationYtemp = rotationY;
        // Covers a tenth of the remaining way per frame: from 1 towards 0 it goes 0.9, 0.81 and so
        // on.
        breathHolderVal += (breathHolderValtarget - breathHolderVal) / 10f;

        var euler = Node.EulerAngles;
        rotationDif = euler - lastRotation;
        lastRotation = euler;
    }

    protected override void FixedUpdate()
    {
        if (FPSCamera is null) return;
        float h = GameTime.DeltaTime;
        float t = GameTime.FixedTime;
        float s = 0.5f * MotorVelocity.Length();
        float a = 1f, f = 0f;
        // s is half the speed, so bobbing starts above 2 units a second and grows stronger above
        // 12.
        if (s > 6f) { a = 2f; f = 1.8f; }
        else if (s > 1f) { a = 1f; f = 1f; }
        localCameraRotationOffset = Vector3.Lerp(localCameraRotationOffset, Vector3.Zero, Math.Clamp(3f * h, 0f, 1f));
        var cam = FPSCamera.Node;
        // With f at 0 the sine is 0 and the cosine 1, so a standing hunter's camera settles
        // steadily 0.3 above its rest position.
        var bob = localCameraPositionTemp + new Vector3(a * MathF.Sin(f * t * 5f) * 0.2f, a * MathF.Cos(f * t * 10f) * 0.3f, 0f);
        cam.LocalPosition = MathX.Lerp(cam.LocalPosition, bob, 3f * h);
        var target = MathX.Euler(MathX.ToEuler(localCameraRotationTemp) + localCameraRotationOffset);
        cam.LocalRotation = MathX.Slerp(cam.LocalRotation, target, 3f * h);
    }

    /// <summary>Yaw about up, then pitch about the left axis (positive raises the view).</summary>
    internal static Quaternion LookRotation(Quaternion original, float yaw, float pitch) =>
        original * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad) * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, pitch * MathX.Deg2Rad);

    /// <summary>The scope sway's filtered random step (not scaled by frame time).</summary>
    internal static void StepNoise(ref float dx, ref float dy, bool on, float nx, float ny)
    {
        if (!on) { dx = 0f; dy = 0f; return; }
        float t = GameTime.Time;
        int r1 = Rng.Range(-10, 10), r2 = Rng.Range(-10, 10);
        // Moves a hundredth of the way to a random target each call: with nx 0.1, cosine 1 and r1
        // 5 the target is 0.1, so the first step from 0 is 0.001.
        dx += (nx * MathF.Cos(t) * r1 / 5f - dx) / 100f;
        dy += (ny * MathF.Sin(t) * r2 / 5f - dy) / 100f;
    }

    /// <summary>Yaw snaps to 0 at a full turn; both angles are kept within their limits.</summary>
    internal static void FinishLook(ref float rx, ref float ry, ref float rxTemp, ref float ryTemp, float minX, float maxX, float minY, float maxY)
    {
        // Done before clamping, so turning can go on past a full circle instead of stopping at the
        // limit; 0 and 360 degrees face the same way.
        if (rx >= 360f || rx <= -360f) { rx = 0f; rxTemp = 0f; }
        rx = ClampAngle(rx, minX, maxX);
        ry = ClampAngle(ry, minY, maxY);
        ryTemp = ClampAngle(ryTemp, minY, maxY);
    }
}
