using System.Collections;
using Timberline.Core.Audio;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;

namespace Timberline.Game.Animals;

/// <summary>
/// The four-point patrol: first leg to <see cref="starttarget"/>, then target2, target3, target4 and
/// back to starttarget forever, dwelling at every point until a dwell routine moves the index on.
/// </summary>
public abstract class PatrolAnimal : AnimalController
{
    public float moveSpeed = 3f;
    public float rotationSpeed = 3f;
    public SceneNode? starttarget, target2, target3, target4;
    public SceneNode? myTransform;
    /// <summary>The hunter; only the snow stag reads it.</summary>
    public SceneNode? player;
    public float distance;
    public bool starttar = true;
    public float number;
    public string transformname = "";
    public bool death;
    public bool animstate = true;
    public SoundClip? deathsound;

    public override SceneNode? Model => myTransform;
    public override string IdentityName => myTransform?.Name ?? "";
    public override bool IsDead => death;

    /// <summary>One frame of the patrol with walking speed, move clip, dwell clips and the five dwell times.</summary>
    protected void Patrol(float speed, string move, string a, string b, float t0, float t1, float t2, float t3, float t4)
    {
        if (starttar && AnimalKit.Leg(this, starttarget, speed, move, rotationSpeed, ref distance))
        {
            PlayClip(a);
            starttar = false;
            StartRoutine(Waitone(t0));
        }
        if (number == 1 && AnimalKit.Leg(this, target2, speed, move, rotationSpeed, ref distance))
        {
            PlayClip(b);
            StartRoutine(Waittwo(t1));
        }
        if (number == 2 && AnimalKit.Leg(this, target3, speed, move, rotationSpeed, ref distance))
        {
            PlayClip(a);
            StartRoutine(Waitthree(t2));
        }
        if (number == 3 && AnimalKit.Leg(this, target4, speed, move, rotationSpeed, ref distance))
        {
            PlayClip(b);
            StartRoutine(Waitfour(t3));
        }
        if (number == 4 && AnimalKit.Leg(this, starttarget, speed, move, rotationSpeed, ref distance))
        {
            PlayClip(a);
            StartRoutine(Waitone(t4));
        }
    }

    public IEnumerator Waitone(float waitTime) { yield return new WaitSeconds(waitTime); number = 1; }
    public IEnumerator Waittwo(float waitTime) { yield return new WaitSeconds(waitTime); number = 2; }
    public IEnumerator Waitthree(float waitTime) { yield return new WaitSeconds(waitTime); number = 3; }
    public IEnumerator Waitfour(float waitTime) { yield return new WaitSeconds(waitTime); number = 4; }

    /// <summary>The set-up every patrol animal shares before its first frame.</summary>
    protected void StartPatrolAnimal()
    {
        death = false;
        animstate = true;
        transformname = myTransform?.Name ?? "";
    }
}

/// <summary>A patrolling animal that dies by the name kill test and counts as an ordinary kill.</summary>
public abstract class NamedPatrolAnimal : PatrolAnimal
{
    protected abstract string MoveClip { get; }
    protected abstract string DwellA { get; }
    protected abstract string DwellB { get; }
    private static readonly float[] WalkTimes = { 3f, 2.8f, 3f, 2.8f, 2f };
    protected virtual float[] DwellTimes => WalkTimes;

    protected override void Start() => StartPatrolAnimal();

    protected override void Update()
    {
        AnimalKit.GroundSnap(myTransform);
        if (Level.GUI_Controller.gameover || death) return;
        if (AnimalKit.NameHit(transformname, animstate))
        {
            AnimalKit.Kill(this, deathsound, "death", ref Level.DragonCounter.killedanimals, false, ref animstate, ref death);
            return;
        }
        var t = DwellTimes;
        Patrol(moveSpeed, MoveClip, DwellA, DwellB, t[0], t[1], t[2], t[3], t[4]);
    }
}

/// <summary>A rabbit on a four-point patrol, running between its points.</summary>
public sealed class Rabbit_ControllerNew : NamedPatrolAnimal
{
    private static readonly float[] Times = { 2f, 2f, 2f, 2.8f, 2f };
    protected override string MoveClip => "run";
    protected override string DwellA => "idle1";
    protected override string DwellB => "idle2";
    protected override float[] DwellTimes => Times;
}

/// <summary>A boar walking a four-point patrol; the controller's node is the model.</summary>
public sealed class BoarController_Walk : NamedPatrolAnimal
{
    protected override string MoveClip => "walk";
    protected override string DwellA => "idle1";
    protected override string DwellB => "idle2";

    protected override void Start()
    {
        myTransform = Node;
        base.Start();
    }
}

/// <summary>A roaming wolf on a four-point patrol, howling at every other point.</summary>
public sealed class Wolf_Controller_New : NamedPatrolAnimal
{
    protected override string MoveClip => "walk";
    protected override string DwellA => "idleNormal";
    protected override string DwellB => "howl";
}
