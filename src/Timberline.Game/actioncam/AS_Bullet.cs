using System.Numerics;
using Timberline.Core.Physics;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Controls;
using Timberline.Game.Progress;
using Timberline.Game.Rifle;

namespace Timberline.Game.ActionCam;

/// <summary>
/// A fired bullet: a physics body pushed once along its forward direction that finds what it hits
/// with rays (a long one at creation, a short look-ahead and a medium detection ray every frame),
/// pushes and reports hits, counts misses and tells its action-camera preset what happens.
/// </summary>
public sealed class AS_Bullet : Component
{
    public SceneNode? ParticleHit;
    public float ForceShoot = 1500f;
    public int LifeTime = 3;
    public int HitForce = 3000;
    public int HitCountMax = 10;
    public bool IgnoreLocalPlayer = true;
    public bool DestroyWhenHit = true;
    public float BulletRaylength = 20f;
    public float RunningRaylength = 40f;
    public float FirstRaylength = 2000f;
    public bool TargetLocked;
    public List<SceneNode> objectHittedList = new();
    public SceneNode? targetLookat;
    public Vector3 targetLookatOffset;
    public bool hited;
    public bool cameraLook;
    /// <summary>Registered hits of this bullet (every collider it stopped at or passed through).</summary>
    public int hitcount;
    public int targetcount;
    public AS_ActionPreset? actionPreset;
    public float runningLength;
    public Vector3 pointShoot;

    /// <summary>Every registered hit: the ray hit, the zone it met (if any) and where the shot began (the range's hit markers listen).</summary>
    public static event Action<RaycastHit, AS_BulletHiter?, Vector3>? Struck;

    /// <summary>Every layer but 2, 4, 26, 27 and 29 (triggers, water and the like).</summary>
    public const int ignoreWalkThru = ShotLayers.IgnoreWalkThru;

    /// <summary>
    /// The push is a force acting over one physics step at normal speed. Applied as that impulse,
    /// so a bullet fired while the clock is slowed (and the step with it) flies as fast as any other.
    /// </summary>
    public const float PushStep = 0.02f;

    /// <summary>Fastest flight: four fifths of the look-ahead ray per physics step at normal speed.</summary>
    public float MaxSpeed => 0.8f * BulletRaylength / PushStep;

    private static uint Mask => unchecked((uint)ignoreWalkThru);

    // Where the last look-ahead ray ended, so a frame that flew further is still covered.
    private Vector3 lastRayEnd;
    private bool hasLastRay;
    private bool removed;
    private SceneNode? mainView;
    private Progress.LoggedShot? logged;

    /// <summary>Applies the per-rifle values of rifle 1..7; other numbers keep the template's.</summary>
    public void ApplyRifle(int gun)
    {
        if (!RifleTable.IsRifle(gun)) return;
        var rifle = RifleTable.Of(gun);
        HitForce = rifle.HitForce;
        ForceShoot = rifle.ForceShoot;
        FirstRaylength = rifle.FirstRaylength;
    }

    protected override void OnCloned(Component original)
    {
        objectHittedList = new List<SceneNode>();
        hasLastRay = false;
        removed = false;
        mainView = null;
        logged = null;
    }

    protected override void Start()
    {
        ApplyRifle(PrefStore.GetInt(ProgressKeys.Gun));

        var cam = Scene?.FindObjectOfType<AS_ActionCamera>();
        if (cam is not null)
        {
            actionPreset = cam.GetPresets();
            if (actionPreset is not null)
            {
                actionPreset.Initialize();
                actionPreset.Shoot(Node);
                BulletRaylength = actionPreset.BulletRaylength;
                RunningRaylength = actionPreset.RunningRaylength;
                FirstRaylength = actionPreset.FirstRaylength;
            }
        }

        pointShoot = Node.Position;
        logged = Progress.HuntRecorder.Fired(pointShoot, Scene);
        if (!RayShoot(true)) FirstDetectTarget();

        if (!removed) pointShoot = Node.Position;
        var body = Node.GetComponent<PhysicsBody>();
        if (body is not null)
        {
            // Whatever the template's mass, never faster than the look-ahead ray can follow.
            float speed = MathF.Min(ForceShoot * PushStep / MathF.Max(body.Mass, 1e-6f), MaxSpeed);
            body.AddForce(Node.Forward * speed * body.Mass, ForceMode.Impulse);
        }
        Scene?.Destroy(Node, LifeTime);
        SetVisible(false);
    }

    protected override void Update()
    {
        if (hited || removed) return;
        RayShoot(false);
        // A bullet that has just ended reports nothing more.
        if (!hited && !removed) RunningDetectTarget();
        if (actionPreset?.ActionCam is { } cam && targetcount <= hitcount && cam.ObjectFollowing == Node)
            cam.ObjectFollowing = null;
        if (mainView is null || mainView.IsDestroyed) mainView = Scene?.FindWithTag("MainCamera");
        // The hunter's own view, even while the bullet camera has switched it off.
        if (mainView is not null && Vector3.Distance(mainView.Position, Node.Position) > 5f) SetVisible(true);
    }

    protected override void FixedUpdate()
    {
        if (!TargetLocked || !AS_ActionCamera.Alive(targetLookat)) return;
        var body = Node.GetComponent<PhysicsBody>();
        if (body is null) return;
        float speed = body.Velocity.Length();
        Node.LookAt(targetLookat!.Position + targetLookatOffset);
        body.Velocity = Node.Forward * speed;
    }

    private bool IsIgnored(SceneNode node) => node.Tag == "Player" || node.Tag == Node.Tag;

    internal static bool IsTerrain(RaycastHit hit) => hit.Node?.GetComponent<Terrain>() is not null;

    /// <summary>Length of the look-ahead ray now: it shrinks with the clock, never below half a unit.</summary>
    public float LookAheadLength => MathF.Max(BulletRaylength * GameTime.TimeScale, 0.5f);

    private bool RayShoot(bool first)
    {
        var origin = Node.Position;
        var forward = Node.Forward;
        float length = LookAheadLength;
        var hits = PhysicsQuery.RaycastAll(origin, forward, length, Mask);
        if (hasLastRay && Vector3.Dot(origin - lastRayEnd, forward) > 0f)
        {
            // The bullet flew past the end of the last ray: cover the stretch in between first.
            var gap = origin - lastRayEnd;
            var gapHits = PhysicsQuery.RaycastAll(lastRayEnd, Vector3.Normalize(gap), gap.Length(), Mask);
            if (gapHits.Length > 0) hits = gapHits.Concat(hits).ToArray();
        }
        lastRayEnd = origin + forward * length;
        hasLastRay = true;

        bool registered = false;
        foreach (var hit in hits)
        {
            var node = hit.Node;
            if (hit.Collider is null || node is null || IsIgnored(node)) continue;
            var zone = node.GetComponent<AS_BulletHiter>();
            // Once the bullet has ended, only further zones on the same ray still count (two zones in
            // one frame are both hit); a miss behind the end is no hit.
            if (hited && zone is null) continue;
            TargetLocked = false;
            targetLookat = null;
            if (hittedObjectCheck(node)) continue;
            addHitedObject(node);
            Node.Position = hit.Point;
            hit.Body?.AddForceAtPosition(Node.Forward * HitForce, hit.Point);
            bool terrain = IsTerrain(hit);
            if (zone is not null)
            {
                zone.PositionFocusOffset = hit.Point - node.Position;
                if (zone.ParticleHit is not null) ImpactEffects.Spawn(zone.ParticleHit, hit, terrain, forward);
                if (!first && actionPreset is not null) actionPreset.TargetHited(node, Node, zone);
                if (first) cameraLook = true;
                zone.OnHit(hit, this);
                runningLength = Vector3.Distance(pointShoot, Node.Position);
                Remove();
            }
            else
            {
                if (ParticleHit is not null) ImpactEffects.Spawn(ImpactEffects.ForMiss(ParticleHit, hit), hit, terrain, forward);
                ImpactEffects.PlaySurface(hit);
                FPSInputController.firecount += 1;
            }
            Struck?.Invoke(hit, zone, pointShoot);
            hitcount += 1;
            if (DestroyWhenHit || hitcount >= HitCountMax || terrain) hited = true;
            if (zone is not null || hited) Progress.HuntRecorder.Landed(logged, hit, zone);
            registered = true;
            // Nothing behind a solid stop is reached.
            if (hited && zone is null) break;
        }
        if (hited)
        {
            actionPreset?.OnBulletDestroy();
            Remove();
        }
        return registered;
    }

    private void FirstDetectTarget()
    {
        targetcount = 0;
        var hits = PhysicsQuery.RaycastAll(Node.Position, Node.Forward, FirstRaylength, Mask);
        foreach (var hit in hits)
        {
            var node = hit.Node;
            if (hit.Collider is null || node is null || IsIgnored(node)) continue;
            var zone = node.GetComponent<AS_BulletHiter>();
            if (zone is null)
            {
                // The bullet cannot get past the ground (nor past anything that stops it).
                if (IsTerrain(hit) || DestroyWhenHit) break;
                continue;
            }
            targetcount += 1;
            zone.PositionFocusOffset = hit.Point - node.Position;
            targetLookat = node;
            targetLookatOffset = zone.PositionFocusOffset;
            actionPreset?.FirstDetected(node, Node, zone);
        }
    }

    private void RunningDetectTarget()
    {
        if (!PhysicsQuery.Raycast(Node.Position, Node.Forward, out var hit, RunningRaylength, Mask)) return;
        var node = hit.Node;
        if (hit.Collider is null || node is null || IsIgnored(node) || cameraLook) return;
        cameraLook = true;
        var zone = node.GetComponent<AS_BulletHiter>();
        if (zone is null) return;
        zone.PositionFocusOffset = hit.Point - node.Position;
        targetLookat = node;
        targetLookatOffset = zone.PositionFocusOffset;
        actionPreset?.TargetDetected(node, Node, zone);
    }

    private void addHitedObject(SceneNode node) => objectHittedList.Add(node);

    private bool hittedObjectCheck(SceneNode node) => objectHittedList.Contains(node);

    private void HitTarget(Collider collider) { }

    private void Remove()
    {
        removed = true;
        Scene?.Destroy(Node);
    }

    private void SetVisible(bool visible)
    {
        foreach (var r in Node.GetComponentsInChildren<MeshRenderer>(true)) r.Visible = visible;
    }
}
