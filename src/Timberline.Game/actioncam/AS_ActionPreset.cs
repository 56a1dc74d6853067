using System.Numerics;
using Timberline.Core.Physics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Game.ActionCam;

/// <summary>
/// How the action camera answers a bullet's moments: fired, zone found on the long first ray,
/// zone just ahead, zone hit, flight ended. The base only keeps the camera's flags.
/// </summary>
public class AS_ActionPreset : Component
{
    public AS_ActionCamera? ActionCam;
    public float CameraRaylength = 40f;
    public float BulletRaylength = 20f;
    public float RunningRaylength = 40f;
    public float FirstRaylength = 2000f;

    // Rays down for the floor use the usual layers: everything but the ignore-ray layer.
    private const uint DefaultLayers = 0xFFFFFFFB;

    protected override void Start() => Initialize();

    public void Initialize() => ActionCam = Scene?.FindObjectOfType<AS_ActionCamera>();

    public virtual void Shoot(SceneNode bullet) { }

    public virtual void FirstDetected(SceneNode target, SceneNode bullet, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
        ActionCam.Detected = true;
        ActionCam.ObjectTargetRoot = hiter.RootObject;
    }

    public virtual void TargetDetected(SceneNode target, SceneNode bullet, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
        ActionCam.Detected = true;
        ActionCam.ObjectTargetRoot = hiter.RootObject;
    }

    public virtual void TargetHited(SceneNode target, SceneNode bullet, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
        ActionCam.HitTarget = true;
        ActionCam.ObjectTargetRoot = hiter.RootObject;
    }

    public virtual void OnBulletDestroy()
    {
        if (ActionCam is null) return;
        if (!ActionCam.HitTarget) ActionCam.timeScaleTarget = 1f;
        if (ActionCam.Detected && !ActionCam.HitTarget) ActionCam.ClearTarget();
    }

    /// <summary>The ground straight below the point; an empty hit at the origin when there is none.</summary>
    public RaycastHit PositionOnTerrain(Vector3 position)
    {
        if (Terrain.Active is not null && PhysicsQuery.Raycast(position, -Vector3.UnitY, out var hit, float.PositiveInfinity, DefaultLayers))
            return hit;
        return default;
    }

    /// <summary>The point, lifted to 1 unit above the ground when it lies below it.</summary>
    public Vector3 TerrainFloor(Vector3 position)
    {
        var h = PositionOnTerrain(position + 100f * Vector3.UnitY);
        // No ground found: leave the placement alone (the empty hit's origin is no floor).
        if (h.Collider is null) return position;
        if (h.Point.Y > position.Y) return new Vector3(position.X, h.Point.Y + 1f, position.Z);
        return position;
    }

    // ---- shot placements the variants share ----

    protected bool InAction => ActionCam?.InAction ?? false;
    protected bool Following => ActionCam is not null && AS_ActionCamera.Alive(ActionCam.ObjectFollowing);

    /// <summary>In front of the target, at its focus point.</summary>
    protected void FrontView(SceneNode target, AS_BulletHiter hiter)
    {
        if (ActionCam is null) return;
        ActionCam.Node.Position = TerrainFloor(hiter.PositionFocusOffset + target.Position + 5f * target.Forward);
    }

    /// <summary>Beside the bullet, offset along the target's facing.</summary>
    protected void BulletSideView(SceneNode bullet, SceneNode target)
    {
        if (ActionCam is null) return;
        ActionCam.Node.Position = TerrainFloor(bullet.Position + 5f * target.Forward);
    }

    protected void LookAt(SceneNode what)
    {
        if (ActionCam is null) return;
        ActionCam.Node.LookAt(what.Position);
    }

    protected void Action(float duration)
    {
        if (ActionCam is null) return;
        ActionCam.TimeDuration = duration;
        ActionCam.setTarget();
    }

    protected void Slow(float scale, float duration)
    {
        if (ActionCam is null) return;
        ActionCam.timeScaleTarget = scale;
        ActionCam.SlowTimeDuration = duration;
        ActionCam.slowtimeTemp = GameTime.Time;
    }
}
