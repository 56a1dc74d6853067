/*
 * Moves stags along walking routes, tests them for head and body hits, and in two variants turns a
 * shot into a flight. The Update methods share one order: snap to the ground, refresh the hit
 * flags, stop at game over, run the kill test, then move. Movement is a small state machine:
 * number and runnumber select the current leg, and a true result from AnimalKit.Leg ends it. Dwell
 * and alert routines wait across frames, then write number or runmode for a later Update to read.
 */
using System.Collections;
using Timberline.Core.Audio;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Controls;
using Timberline.Game.Level;
using Timberline.Game.Shots;

namespace Timberline.Game.Animals;

/// <summary>What the patrolling stags share: their own head and body zones and the reward label.</summary>
public abstract class StagBase : PatrolAnimal
{
    public float runnumber = 1f;
    public Hit_Body? bodyhit;
    public Hit_Head? headhit;
    public bool headshoot, bodyshoot;
    public SceneNode? labelobject;

    protected virtual string HeadLabel => "Head Shoot\n$50";
    protected virtual string BodyLabel => "Body Shoot\n$25";

    /// <summary>
    /// Call this before ZoneKillTest in the same frame: the flags are passed on by value, so the
    /// test would otherwise judge the previous frame's copies.
    /// </summary>
    protected void CopyZoneFlags()
    {
        headshoot = ZoneRecords.HeadShot(headhit);
        bodyshoot = ZoneRecords.BodyShot(bodyhit);
    }

    /// <summary>
    /// Passes animstate and death by ref, so the kill changes this stag's own state. Callers return
    /// on true, which keeps the stag from taking another step in the frame of its kill.
    /// </summary>
    protected bool ZoneKillTest() =>
        AnimalKit.ZoneKill(this, headhit, bodyhit, headshoot, bodyshoot, transformname, ref animstate, ref death, labelobject, HeadLabel, BodyLabel, deathsound);
}

/// <summary>A stag that patrols, stops when the hunter fires, then flees along its escape route.</summary>
public abstract class FleeingStag : StagBase
{
    public float runSpeed = 3f;
    /// <summary>
    /// Read together with runmode: both false means patrol, bulletfire alone means alerted, and
    /// both true means flight.
    /// </summary>
    public bool bulletfire;
    public bool runmode;
    public SceneNode? runpoint1, runpoint2, runpoint3;

    protected abstract float AlertSeconds { get; }

    /// <summary>Whether the last escape leg still moves at exactly 3 units.</summary>
    protected abstract bool MovesAtThree { get; }

    protected override void Start()
    {
        headshoot = ZoneRecords.HeadShot(headhit);
        runnumber = 1;
        bulletfire = false;
        death = false;
        animstate = true;
        runmode = false;
        transformname = myTransform?.Name ?? "";
    }

    /// <summary>
    /// Sets bulletfire before the wait and runmode after it. Only Start clears them here, so an
    /// alert leads to flight and not back to the patrol.
    /// </summary>
    public IEnumerator Waitlook()
    {
        bulletfire = true;
        yield return new WaitSeconds(AlertSeconds);
        runmode = true;
    }

    protected void Flight()
    {
        // The tests are separate ifs, not an else chain: reaching runpoint1 sets runnumber to 2,
        // and the leg to runpoint2 begins in the same frame.
        if (runnumber == 1 && AnimalKit.Leg(this, runpoint1, runSpeed, "run", rotationSpeed, ref distance)) runnumber = 2;
        if (runnumber == 2 && AnimalKit.Leg(this, runpoint2, runSpeed, "run", rotationSpeed, ref distance)) runnumber = 3;
        // runnumber stays 3 at the end of the route, so this leg is evaluated again on later
        // frames and "idle2" is requested whenever it reports arrival.
        if (runnumber == 3 && AnimalKit.Leg(this, runpoint3, runSpeed, "run", rotationSpeed, ref distance, MovesAtThree)) PlayClip("idle2");
    }
}

/// <summary>The model stag: patrol with dwells, a 3-second alert at the first shot, then flight.</summary>
public sealed class Stag_Controller : FleeingStag
{
    protected override float AlertSeconds => 3f;
    protected override bool MovesAtThree => true;

    protected override void Update()
    {
        AnimalKit.GroundSnap(myTransform);
        CopyZoneFlags();
        if (GUI_Controller.gameover) return;
        if (FPSInputController.firestatus)
        {
            if (death) return;
            // Can run on several frames while firestatus holds, so alerts may overlap. The first
            // to finish starts the flight; later ones write the same values.
            if (!runmode)
            {
                StartRoutine(Waitlook());
                PlayClip("idle2");
            }
        }
        if (death) return;
        if (ZoneKillTest()) return;
        if (runmode) Flight();
        // Skipped from the alert onward, while Flight waits for runmode; between the two the stag
        // stands, but the kill test above still runs.
        if (!bulletfire) Patrol(moveSpeed, "walk", "idle1", "idle2", 3f, 2.8f, 3f, 2.8f, 2f);
    }
}

/// <summary>The snow stag: alerted only when the hunter is within 25 units after a shot; keeps walking while alerted.</summary>
public sealed class Stag_Controller_Snow : FleeingStag
{
    public float playerdistance;
    public bool walkmode = true;

    protected override float AlertSeconds => 4f;
    protected override bool MovesAtThree => false;
    protected override string HeadLabel => "Head Shoot \n$50";
    protected override string BodyLabel => "Body Shoot \n$25";

    protected override void Start()
    {
        base.Start();
        walkmode = true;
        playerdistance = 0;
    }

    protected override void Update()
    {
        AnimalKit.GroundSnap(myTransform);
        CopyZoneFlags();
        if (GUI_Controller.gameover) return;
        if (player is not null)
        {
            // Measured from Node, not from myTransform. The limit is strict: 24.9 units can raise
            // the alert, exactly 25 cannot. Without a player the stag is never alerted and goes on
            // patrolling.
            playerdistance = System.Numerics.Vector3.Distance(Node.Position, player.Position);
            if (playerdistance < 25f && FPSInputController.firestatus && !death && !runmode && !bulletfire)
            {
                StartRoutine(Waitlook());
                PlayClip("idle2");
            }
        }
        if (death) return;
        if (ZoneKillTest()) return;
        // The choice rests on runmode alone, so the patrol continues through the 4 alert seconds.
        if (runmode) Flight();
        else Patrol(moveSpeed, "walk", "idle1", "idle2", 4f, 3.8f, 4f, 3.8f, 3f);
    }
}

/// <summary>A stag that only patrols: no alert, no flight.</summary>
public sealed class StagController_Walking : StagBase
{
    protected override void Start()
    {
        headshoot = ZoneRecords.HeadShot(headhit);
        runnumber = 1;
        death = false;
        animstate = true;
        transformname = myTransform?.Name ?? "";
    }

    protected override void Update()
    {
        AnimalKit.GroundSnap(myTransform);
        CopyZoneFlags();
        // Tested after the ground snap, so a dead stag is still snapped each frame but can neither
        // be hit again nor walk.
        if (GUI_Controller.gameover || death) return;
        if (ZoneKillTest()) return;
        // The first 3 seconds apply once, at the end of the opening leg; each later round dwells
        // 2.8 + 3 + 2.8 + 2 = 10.6 seconds.
        Patrol(moveSpeed, "walk", "idle1", "idle2", 3f, 2.8f, 3f, 2.8f, 2f);
    }
}

/// <summary>A stag circling four points from the first one, with no first leg; its node is the model.</summary>
public sealed class StagHeadShoot_Controller : AnimalController
{
    public float moveSpeed = 3f;
    public float rotationSpeed = 3f;
    public SceneNode? target1, target2, target3, target4;
    public SceneNode? myTransform;
    public float distance;
    public float number = 1f;
    public string transformname = "";
    public bool death;
    public bool animstate = true;
    public SoundClip? deathsound;
    public Hit_Body? bodyhit;
    public Hit_Head? headhit;
    public bool headshoot, bodyshoot;
    public SceneNode? labelobject;

    public override SceneNode? Model => myTransform;
    public override string IdentityName => myTransform?.Name ?? "";
    public override bool IsDead => death;

    protected override void Start()
    {
        headshoot = ZoneRecords.HeadShot(headhit);
        number = 1;
        death = false;
        animstate = true;
        // Replaces any node assigned earlier, and must come before the next line, which reads the
        // name without a null check.
        myTransform = Node;
        transformname = myTransform.Name;
        // Acts on the whole game, not just this stag: its start returns time to normal speed.
        GameTime.TimeScale = 1f;
    }

    protected override void Update()
    {
        AnimalKit.GroundSnap(myTransform);
        headshoot = ZoneRecords.HeadShot(headhit);
        bodyshoot = ZoneRecords.BodyShot(bodyhit);
        if (GUI_Controller.gameover || death) return;
        if (AnimalKit.ZoneKill(this, headhit, bodyhit, headshoot, bodyshoot, transformname, ref animstate, ref death, labelobject,
            "Head Shoot \n$50", "Body Shoot \n$25", deathsound)) return;
        // With number at 1 the stag heads for target2, dwells 3.8 seconds, and only then does
        // Waittwo set number to 2 and release the leg to target3. After target4 it walks to
        // target1, and Waitone closes the circle.
        if (number == 1 && AnimalKit.Leg(this, target2, moveSpeed, "walk", rotationSpeed, ref distance)) { PlayClip("idle2"); StartRoutine(Waittwo(3.8f)); }
        if (number == 2 && AnimalKit.Leg(this, target3, moveSpeed, "walk", rotationSpeed, ref distance)) { PlayClip("idle1"); StartRoutine(Waitthree(4f)); }
        if (number == 3 && AnimalKit.Leg(this, target4, moveSpeed, "walk", rotationSpeed, ref distance)) { PlayClip("idle2"); StartRoutine(Waitfour(3.8f)); }
        if (number == 4 && AnimalKit.Leg(this, target1, moveSpeed, "walk", rotationSpeed, ref distance)) { PlayClip("idle1"); StartRoutine(Waitone(3f)); }
    }

    public IEnumerator Waitone(float waitTime) { yield return new WaitSeconds(waitTime); number = 1; }
    public IEnumerator Waittwo(float waitTime) { yield return new WaitSeconds(waitTime); number = 2; }
    public IEnumerator Waitthree(float waitTime) { yield return new WaitSeconds(waitTime); number = 3; }
    public IEnumerator Waitfour(float waitTime) { yield return new WaitSeconds(waitTime); number = 4; }
}
