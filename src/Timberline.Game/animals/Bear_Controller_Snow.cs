/*
 * Drives a snow bear through three phases held by two flags: patrol while both are down, standing
 * once bulletfire is up, charging once runmode is up. Update starts Waitlook, which raises them
 * two seconds apart. Update never lowers them, so a charge goes on even when the hunter gets
 * beyond 50 units.
 */
using System.Collections;
using System.Numerics;
using Timberline.Core.Routines;
using Timberline.Game.Controls;
using Timberline.Game.Level;

namespace Timberline.Game.Animals;

/// <summary>
/// A snow bear: patrols until a shot is fired while the hunter is within 50 units, stands for two
/// seconds, then charges straight at him and bites from within 3 units.
/// </summary>
public sealed class Bear_Controller_Snow : PatrolAnimal
{
    public const float AlertRange = 50f;

    public float runSpeed = 3f;
    public bool bulletfire;
    public bool runmode;
    public float playerdistance;
    public bool walkmode = true;

    protected override void Start()
    {
        playerdistance = 0;
        bulletfire = false;
        death = false;
        animstate = true;
        runmode = false;
        walkmode = true;
        transformname = myTransform?.Name ?? "";
    }

    public IEnumerator Waitlook()
    {
        bulletfire = true;
        yield return new WaitSeconds(2f);
        runmode = true;
    }

    protected override void Update()
    {
        AnimalKit.GroundSnap(myTransform);
        if (GUI_Controller.gameover) return;
        if (player is not null)
        {
            playerdistance = Vector3.Distance(Node.Position, player.Position);
            if (playerdistance < AlertRange && FPSInputController.firestatus && !death && !runmode && !bulletfire)
            {
                StartRoutine(Waitlook());
                PlayClip("idle4Legs");
            }
        }
        if (death) return;
        // Comes after the alert test, so a shot that both alerts and kills ends on the death clip,
        // not the idle. A runmode raised later has no effect, because the death check returns
        // first.
        if (AnimalKit.NameHit(transformname, animstate))
        {
            AnimalKit.Kill(this, deathsound, "4LegsDeath", ref DragonCounter.killedanimals, false, ref animstate, ref death);
            return;
        }
        if (runmode)
        {
            // Leg moves the bear while it is farther than 3 units and returns true only below
            // that: at 4 it runs, at 2.5 it bites.
            if (player is not null && AnimalKit.Leg(this, player, runSpeed, "run", rotationSpeed, ref distance))
            {
                PlayClip("2LegsBiteAttack");
                PredatorKit.Bite(0.8f);
            }
            return;
        }
        if (!bulletfire) Patrol(moveSpeed, "walk", "idle4Legs", "idle4Legs", 2f, 2.5f, 2f, 2.5f, 2f);
    }
}
