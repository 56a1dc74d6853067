/*
 * Runs one bear as a state machine stepped by Update: wander, run to two attack points in turn,
 * then chase and bite. Start must run first, since it stores the name the kill test compares and
 * sets up the wander route. Approach advances through runattack1, point and runattack2 until it
 * sets playertarget, which Update never clears. The bite routine ends the level through
 * GUI_Controller.gameover, which also halts Update here.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Physics;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Controls;
using Timberline.Game.Level;

namespace Timberline.Game.Animals;

/// <summary>
/// A bear that wanders the tagged points and, after a shot with the hunter within 80 units, runs over
/// the points tagged "Attack1" to "Attack3" (one at random) and "Attack5" to him. Two seconds after it
/// reaches him the level's play stops unless it has been killed. Its death counts nothing.
/// </summary>
public sealed class BearEnemy : AnimalController
{
    public const float AlertRange = 80f;
    public const float ApproachSpeed = 4f;
    public const float ChaseSpeed = 6f;
    public const float BiteReach = 3f;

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
    public bool playertarget;
    public int attackpoint;
    public bool runattack1 = true;
    public bool runattack2;
    public Vector3 attackposition;
    public int point;
    public SoundClip? footstepSound;
    public float timethink;
    public SceneNode? attackpoint1;
    public Vector3 desiredPos, originalPos;

    // One pending bite routine at a time: each would end the same way at the same moment.
    private bool biting;

    public override SceneNode? Model => Myself;
    public override string IdentityName => Node?.Name ?? "";
    public override bool IsDead => death;

    protected override void Start()
    {
        runattack1 = true;
        point = 0;
        runattack2 = false;
        playertarget = false;
        animstatus = true;
        death = false;
        objname = Node.Name;
        TaggedWander.Setup(Scene, ref path, ref way1, ref way2, ref way3, ref player, ref targetPosition);
        if (!GUI_Controller.gameover) CrossFadeClip("walk", 0.1f);
    }

    public IEnumerator waitfordeath()
    {
        // Stays raised until the wait ends, so the bite frames in between start no second routine.
        // Only death is checked afterwards: a hunter who gets out of reach within the two seconds
        // does not cancel the ending, but killing the bear does.
        biting = true;
        yield return new WaitSeconds(2f);
        biting = false;
        if (death) yield break;
        GUI_Controller.gameover = true;
        GameTime.TimeScale = 0f;
    }

    protected override void Update()
    {
        if (GUI_Controller.gameover || death) return;
        if (AnimalKit.NameHit(objname, animstatus))
        {
            // Does not go through AnimalKit.Kill, because that would also raise a kill counter.
            Node.Tag = "deadbody";
            PlayClip("die");
            if (Myself is not null)
                foreach (var c in Myself.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
            animstatus = false;
            death = true;
            return;
        }
        if (!FPSInputController.firestatus || myplayer is null || Myself is null)
        {
            Wander();
            return;
        }
        distance = Vector3.Distance(myplayer.Position, Myself.Position);
        // Wandering keeps the approach state: once the hunter is back under 80 units, the bear
        // resumes toward the same attack point.
        if (distance >= AlertRange)
        {
            Wander();
            return;
        }
        if (!playertarget) Approach();
        // Tested on its own rather than as an else, because Approach can set playertarget and the
        // chase then begins in the same frame.
        if (playertarget)
        {
            if (distance <= BiteReach)
            {
                PlayClip("2LegsBiteAttack");
                if (!biting) StartRoutine(waitfordeath());
            }
            else
            {
                PlayClip("Run");
                PredatorKit.Chase(Node, myplayer, ChaseSpeed, ref targetPosition);
            }
        }
    }

    private void Wander()
    {
        CrossFadeClip("walk", 0.1f);
        TaggedWander.Step(Scene, Node, Speed, ref path, way1, way2, way3, ref player, ref targetPosition);
    }

    private void Approach()
    {
        // True only until the first approach frame, so the random point is drawn once and then
        // kept.
        if (runattack1)
        {
            attackpoint = Rng.Range(1, 4);
            point = 1;
            runattack1 = false;
        }
        // Raised on arrival at the first point and consumed on the next approach frame, which
        // switches to "Attack5" before the lookup below.
        if (runattack2)
        {
            attackpoint = 5;
            point = 2;
            runattack2 = false;
        }
        var tagged = Scene?.FindWithTag("Attack" + attackpoint.ToString(CultureInfo.InvariantCulture));
        // With no node of that tag, the previous attackposition stays the goal.
        if (tagged is not null) attackposition = tagged.Position;
        if (point == 1)
        {
            if (PredatorKit.At(Node, attackposition)) runattack2 = true;
            else Run();
        }
        if (point == 2)
        {
            if (PredatorKit.At(Node, attackposition)) playertarget = true;
            else Run();
        }
    }

    private void Run()
    {
        PlayClip("Run");
        PredatorKit.MoveStraight(Node, attackposition, ApproachSpeed);
    }
}
