using System.Collections;
using System.Numerics;
using Timberline.Core.Mathematics;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;
using Timberline.Game.Controls;
using Timberline.Game.Level;

namespace Timberline.Game.Animals;

/// <summary>
/// A lion: roams its four points until the first shot anywhere in the level, stands for two seconds,
/// then runs over its two approach points at the hunter and claws him while he is within reach.
/// </summary>
public class LionController : PatrolAnimal
{
    public float runSpeed = 3f;
    public float attacknumber = 1f;
    public bool bulletfire;
    public bool attackmode;
    public SceneNode? attackpoint1, attackpoint2;
    /// <summary>The claws reach the hunter when nearer than this (0 never bites).</summary>
    public float attackdistance;

    protected virtual float AlertSeconds => 2f;
    protected virtual string AlertClip => "idle";

    protected override void Start()
    {
        attacknumber = 1;
        bulletfire = false;
        death = false;
        animstate = true;
        attackmode = false;
        transformname = myTransform?.Name ?? "";
    }

    public IEnumerator Waitlook()
    {
        bulletfire = true;
        yield return new WaitSeconds(AlertSeconds);
        attackmode = true;
    }

    protected override void Update()
    {
        AnimalKit.GroundSnap(myTransform);
        if (GUI_Controller.gameover) return;
        if (FPSInputController.firestatus && !death && !attackmode)
        {
            // One alert is enough: every later one would end in the same state.
            if (!bulletfire) StartRoutine(Waitlook());
            PlayClip(AlertClip);
        }
        if (!death && AnimalKit.NameHit(transformname, animstate))
            AnimalKit.Kill(this, deathsound, "death", ref DragonCounter.killedanimals, false, ref animstate, ref death);
        // A dead lion neither runs nor walks on, even one killed before it was alerted.
        if (death) return;
        if (attackmode) AttackRun();
        if (!bulletfire) Patrol(moveSpeed, "walk", DwellA, DwellB, 3f, 2.8f, 3f, 2.8f, 2f);
    }

    protected virtual string DwellA => "idle";
    protected virtual string DwellB => "idle";

    protected virtual void AttackRun()
    {
        if (attacknumber == 1 && AnimalKit.Leg(this, attackpoint1, runSpeed, "run", rotationSpeed, ref distance, moveAtThree: true)) attacknumber = 2;
        if (attacknumber == 2 && AnimalKit.Leg(this, attackpoint2, runSpeed, "run", rotationSpeed, ref distance, moveAtThree: true)) attacknumber = 3;
        if (attacknumber == 3 && player is not null)
        {
            AnimalKit.Leg(this, player, runSpeed, "run", rotationSpeed, ref distance, moveAtThree: true);
            if (distance < attackdistance)
            {
                PlayClip("clawsAttackCombo");
                if (myTransform is { } m)
                {
                    var d = player.Position - m.Position;
                    if (d.LengthSquared() > 1e-10f) m.Rotation = MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
                }
                PredatorKit.Bite(1f);
            }
        }
    }
}
