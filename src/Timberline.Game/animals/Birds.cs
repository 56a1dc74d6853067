using System.Collections;
using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Physics;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Level;
using Timberline.Game.Shots;

namespace Timberline.Game.Animals;

/// <summary>
/// What every bird shares: the fall after a hit. The bird plays "falling"; once that clip runs, its
/// body node gets a heavy physics body so gravity takes it down; near the ground it is frozen and
/// plays its landing clip.
/// </summary>
public abstract class BirdController : AnimalController
{
    /// <summary>The node that receives the physics body when the bird falls.</summary>
    public SceneNode? myobject;
    /// <summary>The clip whose playing state decides when the body is added (its name is read at run time).</summary>
    public AnimationClip? falltogroud;
    public bool falltogroundplayed;
    public string falltogroudname = "";
    public float terriandistance, height;
    public bool grounded;
    public bool fallen;
    public RaycastHit hit;
    public float heightAboveGround;
    public bool counter = true;

    protected abstract string LandingClip { get; }

    /// <summary>Whether the kill is counted at the landing instead of at the hit.</summary>
    protected virtual bool CountsAtLanding => false;

    /// <summary>Height under which a falling bird counts as down.</summary>
    public const float LandHeight = 0.3f;

    /// <summary>
    /// One frame of the fall of <paramref name="model"/>; a dead bird never flies again.
    /// </summary>
    protected void Fall(SceneNode? model)
    {
        if (model is null) return;
        // The ray skips the bird's own colliders: its body box reaches down to its feet.
        if (GroundBelow(model, out var h)) { hit = h; heightAboveGround = h.Distance; }
        if (heightAboveGround < LandHeight)
        {
            Freeze();
            grounded = true;
        }
        else if (!grounded)
        {
            if (!falltogroundplayed)
            {
                PlayOn(model, "falling");
                falltogroudname = falltogroud?.Name ?? "";
                if (Node.GetComponent<ClipPlayer>() is { } own && own.IsPlaying(falltogroudname) && myobject is not null)
                {
                    var body = myobject.GetComponent<PhysicsBody>() ?? myobject.AddComponent<PhysicsBody>();
                    body.Mass = 5000f;
                    // A tumbling box would end on its side with the feet in the air; it drops upright.
                    body.FreezeRotation = true;
                    falltogroundplayed = true;
                    PlayOn(model, "falling");
                }
            }
            else PlayOn(model, "falling");
            return;
        }
        Freeze();
        if (CountsAtLanding && counter)
        {
            DragonCounter.killedanimals += 1;
            counter = false;
        }
        if (!fallen)
        {
            PlayOn(model, LandingClip);
            counter = false;
            StartRoutine(waitforfall());
        }
    }

    /// <summary>Landing with no body added (hit over nothing or right above the ground): nothing to freeze.</summary>
    private void Freeze()
    {
        if (myobject?.GetComponent<PhysicsBody>() is { } body)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
    }

    private void PlayOn(SceneNode model, string clip)
    {
        if (model == Model) PlayClip(clip);
        else model.GetComponent<ClipPlayer>()?.Play(clip);
    }

    private bool GroundBelow(SceneNode model, out RaycastHit below)
    {
        foreach (var h in PhysicsQuery.RaycastAll(model.Position, -Vector3.UnitY))
        {
            // Zones (the atmosphere's, say) are no ground to land on.
            if (h.Collider?.IsTrigger == true) continue;
            if (h.Node is { } n && (n == model || n.IsChildOf(model) || (myobject is not null && (n == myobject || n.IsChildOf(myobject))))) continue;
            below = h;
            return true;
        }
        below = default;
        return false;
    }

    public IEnumerator waitforfall()
    {
        yield return new WaitSeconds(0f);
        fallen = true;
    }
}

/// <summary>A bird flying a four-point loop without stopping, counted at the hit.</summary>
public abstract class LoopBird : BirdController
{
    public float moveSpeed = 3f;
    public float rotationSpeed = 3f;
    public SceneNode? starttarget, target2, target3, target4;
    public SceneNode? myTransform;
    public float distance;
    public bool starttar = true;
    public float number;
    public string transformname = "";
    public bool death;
    public bool deadcount = true;

    protected abstract string FlyClip { get; }

    public override SceneNode? Model => myTransform;
    public override string IdentityName => myTransform?.Name ?? "";
    public override bool IsDead => death;

    protected override void Start()
    {
        death = false;
        deadcount = true;
        transformname = myTransform?.Name ?? "";
    }

    protected override void Update()
    {
        if (GUI_Controller.gameover) return;
        if (!death && !string.IsNullOrEmpty(transformname) && Hit_Body.name == transformname)
        {
            death = true;
            if (deadcount)
            {
                DragonCounter.killedanimals += 1;
                deadcount = false;
            }
        }
        if (death)
        {
            Fall(myTransform);
            return;
        }
        if (starttar && BirdKit.Leg(this, starttarget, moveSpeed, FlyClip, rotationSpeed, ref distance)) { number = 1; starttar = false; }
        if (number == 1 && BirdKit.Leg(this, target2, moveSpeed, FlyClip, rotationSpeed, ref distance)) number = 2;
        if (number == 2 && BirdKit.Leg(this, target3, moveSpeed, FlyClip, rotationSpeed, ref distance)) number = 3;
        if (number == 3 && BirdKit.Leg(this, target4, moveSpeed, FlyClip, rotationSpeed, ref distance)) number = 4;
        if (number == 4 && BirdKit.Leg(this, starttarget, moveSpeed, FlyClip, rotationSpeed, ref distance)) number = 1;
    }
}

/// <summary>A duck flying its loop; counted the moment it is hit.</summary>
public sealed class Duck_ControllerNew : LoopBird
{
    protected override string FlyClip => "fly";
    protected override string LandingClip => "FallingToHitTheFloor";
}

/// <summary>An eagle flying its loop; counted the moment it is hit.</summary>
public sealed class Eagle_controllerNew : LoopBird
{
    protected override string FlyClip => "flyNormal";
    protected override string LandingClip => "hitTheGround";
}

/// <summary>A bird wandering between the tagged points at its own height, counted when it lands.</summary>
public abstract class WanderBird : BirdController
{
    public SceneNode? Myself;
    public float Speed = 3f;
    public Vector3 targetPosition;
    /// <summary>The current wander target node.</summary>
    public SceneNode? player;
    public int path, way1, way2, way3;
    public string objname = "";
    public bool animstatus = true;
    public bool death;
    // Carried over from the wandering bear this bird was made from; only set before the first frame.
    public float distance;
    public SceneNode? attackpoint1;
    public int attackpoint;
    public bool runattack1 = true, runattack2;
    public Vector3 attackposition;
    public int point;
    public Vector3 desiredPos, originalPos;

    protected abstract string FlyClip { get; }
    protected override bool CountsAtLanding => true;

    public override SceneNode? Model => Myself;
    public override string IdentityName => Node?.Name ?? "";
    public override bool IsDead => death;

    protected override void Start()
    {
        point = 0;
        counter = true;
        runattack1 = true;
        runattack2 = false;
        animstatus = true;
        death = false;
        objname = Node.Name;
        originalPos = Node.Position;
        TaggedWander.Setup(Scene, ref path, ref way1, ref way2, ref way3, ref player, ref targetPosition);
        if (!GUI_Controller.gameover) CrossFadeClip(FlyClip, 0.1f);
    }

    protected override void Update()
    {
        if (GUI_Controller.gameover) return;
        if (!death && !string.IsNullOrEmpty(objname) && Hit_Body.name == objname) death = true;
        if (death)
        {
            Fall(Myself);
            return;
        }
        CrossFadeClip(FlyClip, 0.1f);
        TaggedWander.Step(Scene, Node, Speed, ref path, way1, way2, way3, ref player, ref targetPosition);
    }
}

/// <summary>A duck wandering the tagged points; its kill counts when it reaches the ground.</summary>
public sealed class Duck_Controller : WanderBird
{
    protected override string FlyClip => "fly";
    protected override string LandingClip => "FallingToHitTheFloor";
}

/// <summary>An eagle wandering the tagged points; its kill counts when it reaches the ground.</summary>
public sealed class Eagle_Controller : WanderBird
{
    protected override string FlyClip => "flyNormal";
    protected override string LandingClip => "hitTheGround";
}

/// <summary>
/// A duck that rests until the shared start flag is raised, then flies a loop over four points.
/// Nothing in the game raises the flag, so it stays where it sits; it cannot be shot down.
/// </summary>
[Core.Hosting.DumpStatics]
public sealed class DuckFly : Component
{
    public float rotationSpeed = 3f;
    public float flyspeed = 8f;
    public SceneNode? one, two, three, four;
    public SceneNode? target;
    public float distance;
    public bool flystate;
    public static bool fire;

    protected override void Start()
    {
        flystate = false;
        fire = false;
        target = one;
    }

    protected override void Update()
    {
        if (fire) StartRoutine(wait());
        if (!flystate || target is null) return;
        GetComponent<ClipPlayer>()?.Play("fly");
        AnimalKit.Steer(Node, target.Position, flyspeed, rotationSpeed, flatten: false);
        var p = Node.Position;
        if (Near(p, one)) target = two;
        if (Near(p, two)) target = three;
        if (Near(p, three)) target = four;
        if (Near(p, four)) target = one;
    }

    private static bool Near(Vector3 p, SceneNode? n) => n is not null && Vector3.Distance(p, n.Position) < 2f;

    public IEnumerator wait()
    {
        yield return new WaitSeconds(1f);
        flystate = true;
    }
}

/// <summary>The bird's leg: like the ground leg, but it steers along the full direction so it climbs and dives.</summary>
public static class BirdKit
{
    public static bool Leg(AnimalController bird, SceneNode? point, float speed, string clip, float rotationSpeed, ref float distance)
    {
        var model = bird.Model;
        if (model is null || point is null) return false;
        float d = Vector3.Distance(point.Position, model.Position);
        distance = d;
        if (d > AnimalKit.ArriveDistance)
        {
            bird.PlayClip(clip);
            AnimalKit.Steer(model, point.Position, speed, rotationSpeed, flatten: false);
        }
        return d < AnimalKit.ArriveDistance;
    }
}
