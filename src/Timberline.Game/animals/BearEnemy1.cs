/*
 * Steps a bear that keeps no attack state: each Update chooses afresh between death, bite, chase
 * and wander from the last hit name, the shared fire flag and the distance. Start must come first,
 * as it stores the name used by the kill test and sets up the route that TaggedWander.Step then
 * advances. A kill is counted once, since the death flag ends later frames early.
 */
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Scenes;
using Timberline.Game.Controls;
using Timberline.Game.Level;

namespace Timberline.Game.Animals;

/// <summary>
/// A bear that wanders the tagged points and, after a shot, chases the hunter on every frame he is
/// within 50 units, biting from 5 units.
/// </summary>
public sealed class BearEnemy1 : AnimalController
{
    public const float AlertRange = 50f;
    public const float BiteReach = 5f;

    public SceneNode? Myself;
    public float Speed = 3f;
    public Vector3 targetPosition;
    /// <summary>The current wander target.</summary>
    public SceneNode? player;
    public int path, way1, way2, way3;
    public string objname = "";
    public bool animstatus = true;
    public bool death;
    /// <summary>The hunter.</summary>
    public SceneNode? myplayer;
    public float distance;
    public int attackpoint;
    public bool runattack1 = true;
    public bool runattack2;
    public Vector3 attackposition;
    public int point;
    public float runspeed = 3f;
    public SoundClip? deathsound;
    public SoundClip? footstepSound;
    public float timethink;
    public SceneNode? attackpoint1;
    public Vector3 desiredPos, originalPos;

    public override SceneNode? Model => Myself;
    public override string IdentityName => Node?.Name ?? "";
    public override bool IsDead => death;

    protected override void Start()
    {
        runattack1 = true;
        point = 0;
        runattack2 = false;
        animstatus = true;
        death = false;
        objname = Node.Name;
        TaggedWander.Setup(Scene, ref path, ref way1, ref way2, ref way3, ref player, ref targetPosition);
        if (!GUI_Controller.gameover) CrossFadeClip("walk", 0.1f);
    }

    protected override void Update()
    {
        // Runs before the early return, so the model is kept on the terrain even after death or
        // game over.
        AnimalKit.GroundSnap(Myself);
        if (GUI_Controller.gameover || death) return;
        if (AnimalKit.NameHit(objname, animstatus))
        {
            AnimalKit.Kill(this, deathsound, "4LegsDeath", ref DragonCounter.killedanimals, false, ref animstatus, ref death);
            return;
        }
        if (FPSInputController.firestatus && myplayer is not null && Myself is not null)
        {
            distance = Vector3.Distance(myplayer.Position, Myself.Position);
            // At 50 units the bear wanders, at 49 it chases, at 5 it bites. Nothing is latched, so
            // a hunter who gets 50 units away sends it back to wandering.
            if (distance < AlertRange)
            {
                if (distance <= BiteReach)
                {
                    PlayClip("2LegsBiteAttack");
                    PredatorKit.Bite(0.8f);
                }
                else
                {
                    PlayClip("run");
                    PredatorKit.Chase(Node, myplayer, runspeed, ref targetPosition);
                }
                // Skips the wander step, which would otherwise move the node again and replace the
                // clip in the same frame.
                return;
            }
        }
        CrossFadeClip("walk", 0.1f);
        TaggedWander.Step(Scene, Node, Speed, ref path, way1, way2, way3, ref player, ref targetPosition);
    }
}
