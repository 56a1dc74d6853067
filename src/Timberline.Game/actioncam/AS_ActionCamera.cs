using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Hosting;
using Timberline.Core.Mathematics;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.ActionCam;

/// <summary>
/// The slow-motion bullet camera. Presets place and aim it for each bullet; while an action shot
/// runs every other camera and listener is off, and the game clock eases toward the preset's slow
/// time scale with the physics step scaled along.
/// </summary>
[DumpStatics]
public sealed class AS_ActionCamera : Component
{
    public AS_ActionPreset?[] ActionPresets = Array.Empty<AS_ActionPreset?>();
    public SceneNode? ObjectTarget;
    public SceneNode? ObjectFollowing;
    public SceneNode? ObjectTargetRoot;
    public new Vector3 Position;
    public Vector3 PositionOffset;
    public Vector3 PositionFollowOffset;
    public Vector3 PositionLookAt;
    public float Raduis = 5f;
    public float TimeDuration = 2f;
    public float SlowTimeDuration = 2f;
    public float FollowingMult = 10f;
    public float FollowingReduceMult = 20f;
    /// <summary>Fixed preset; -1 picks one at random per bullet.</summary>
    public int PresetIndex = -1;
    public bool InAction;
    public bool Detected;
    public bool HitTarget;
    public float TimeChangeSpeed = 10f;
    /// <summary>The physics step at scene start; slow motion scales it.</summary>
    public static float initialFixedTimeStep = 1f;
    public float timeTemp;
    public float slowtimeTemp;
    public bool[]? cameraEnabledTemp;
    public bool[]? audiolistenerEnabledTemp;
    public float timeScaleTarget = 1f;
    public bool cameraTemp;
    public ViewCamera[]? cams;

    // Close enough to the target to snap: the easing alone only creeps up on it.
    private const float SnapDistance = 0.001f;

    private bool touchedClock;

    public ViewCamera? OwnCamera => Node?.GetComponent<ViewCamera>();

    protected override void Awake()
    {
        initialFixedTimeStep = GameTime.FixedDeltaTime;
    }

    protected override void Start()
    {
        if (BulletCameraSetting.Mode == BulletCameraSetting.ChosenPreset)
        {
            int p = BulletCameraSetting.Preset;
            PresetIndex = p >= 0 && p < ActionPresets.Length ? p : -1;
        }
    }

    /// <summary>A preset for the next bullet, or none when the scene has none or the hunter switched the bullet camera off.</summary>
    public AS_ActionPreset? GetPresets()
    {
        if (!BulletCameraSetting.Enabled) return null;
        if (ActionPresets is null || ActionPresets.Length == 0) return null;
        var preset = ActionPresets[Rng.Range(0, ActionPresets.Length)];
        if (PresetIndex != -1 && PresetIndex >= 0 && PresetIndex < ActionPresets.Length) preset = ActionPresets[PresetIndex];
        return preset;
    }

    public void setTarget()
    {
        timeTemp = GameTime.Time;
        InAction = true;
        CameraActive();
        var own = OwnCamera;
        if (own is not null) own.Enabled = true;
        var ear = Node.GetComponent<AudioListener>();
        if (ear is not null) ear.Enabled = true;
    }

    public void ActionBullet(float actionduration)
    {
        TimeDuration = actionduration;
        setTarget();
    }

    public void Slowmotion(float timescale, float slowduration)
    {
        SlowTimeDuration = slowduration;
        timeScaleTarget = timescale;
        slowtimeTemp = GameTime.Time;
    }

    public void TimeSet(float scale) => timeScaleTarget = scale;

    protected override void Update()
    {
        float ts = GameTime.TimeScale;
        float d = (timeScaleTarget - ts) * GameTime.DeltaTime * TimeChangeSpeed;
        float next = ts + d;
        if (next >= 0f && next <= 100f && d != 0f)
        {
            if (MathF.Abs(timeScaleTarget - next) < SnapDistance) next = timeScaleTarget;
            GameTime.TimeScale = next;
            touchedClock = true;
        }
        // Paused (time scale 0): keep the last step, so the first frame after the pause is normal.
        if (touchedClock && GameTime.TimeScale > 0f) GameTime.FixedDeltaTime = initialFixedTimeStep * GameTime.TimeScale;

        if (InAction && GameTime.Time >= timeTemp + TimeDuration) ClearTarget();
        if (GameTime.Time >= slowtimeTemp + SlowTimeDuration) timeScaleTarget = 1f;

        if (cameraTemp && cams is not null)
        {
            var own = OwnCamera;
            foreach (var c in cams)
                if (c != own && !c.Node.IsDestroyed) c.Enabled = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (!InAction) return;
        float dt = GameTime.DeltaTime;
        if (Alive(ObjectTarget)) PositionLookAt = ObjectTarget!.Position;
        if (Alive(ObjectFollowing))
        {
            var follow = ObjectFollowing!.Position + PositionOffset + PositionFollowOffset;
            PositionOffset = MathX.Lerp(PositionOffset, new Vector3(0, 0.1f, 0), dt * FollowingReduceMult);
            Node.Position = MathX.Lerp(Node.Position, follow, dt * FollowingMult);
        }
        var look = PositionLookAt - Node.Position;
        if (look.LengthSquared() > 1e-8f)
            Node.Rotation = MathX.Slerp(Node.Rotation, MathX.LookRotation(look, Vector3.UnitY), dt * 50f);
    }

    /// <summary>Saves every camera's and listener's flag and switches them off (once per action).</summary>
    public void CameraActive()
    {
        if (cameraTemp) return;
        var scene = Scene;
        if (scene is null) return;
        cams = scene.FindObjectsOfType<ViewCamera>().ToArray();
        cameraEnabledTemp = new bool[cams.Length];
        audiolistenerEnabledTemp = new bool[cams.Length];
        for (int i = 0; i < cams.Length; i++)
        {
            cameraEnabledTemp[i] = cams[i].Enabled;
            var ear = cams[i].Node.GetComponent<AudioListener>();
            if (ear is not null) { audiolistenerEnabledTemp[i] = ear.Enabled; ear.Enabled = false; }
            cams[i].Enabled = false;
        }
        cameraTemp = true;
    }

    /// <summary>
    /// Gives every saved camera its own flag back. Flags belong to the camera objects, not to list
    /// positions: cameras added meanwhile keep their state, removed ones are skipped, the rest are restored.
    /// </summary>
    public void CameraRestore()
    {
        cameraTemp = false;
        if (cams is null || cameraEnabledTemp is null || audiolistenerEnabledTemp is null) return;
        for (int i = 0; i < cams.Length; i++)
        {
            var c = cams[i];
            if (c.Node is null || c.Node.IsDestroyed) continue;
            c.Enabled = cameraEnabledTemp[i];
            var ear = c.Node.GetComponent<AudioListener>();
            if (ear is not null) ear.Enabled = audiolistenerEnabledTemp[i];
        }
    }

    public void ClearTarget()
    {
        HitTarget = false;
        InAction = false;
        Detected = false;
        ObjectTarget = null;
        ObjectFollowing = null;
        ObjectTargetRoot = null;
        CameraRestore();
    }

    public Vector3 Direction(Vector3 point1, Vector3 point2) => MathX.SafeNormalize(point1 - point2);

    protected override void OnDisable() => PutBack();

    protected override void OnDestroy() => PutBack();

    // Leaving the scene (or switching the camera off) mid-shot must not strand the hunter's view or the clock.
    private void PutBack()
    {
        if (cameraTemp) ClearTarget();
        if (touchedClock)
        {
            if (GameTime.TimeScale > 0f) GameTime.TimeScale = 1f;
            GameTime.FixedDeltaTime = initialFixedTimeStep;
            touchedClock = false;
        }
        timeScaleTarget = 1f;
    }

    internal static bool Alive(SceneNode? n) => n is not null && !n.IsDestroyed;
}
