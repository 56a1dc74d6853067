using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Mathematics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Level;
using Timberline.Game.Rifle;

namespace Timberline.Game.Animals;

/// <summary>
/// The tagged wander: three random picks of the points tagged "target1" to "target3", visited in the
/// order of the third, first and second pick for the animal's whole life.
/// </summary>
public sealed class TaggedWander
{
    public int path, way1, way2, way3;
    public SceneNode? current;
    public Vector3 targetPosition;

    /// <summary>The picks and the first target (before the first frame).</summary>
    public void Setup(Scene? scene)
    {
        way1 = Rng.Range(1, 4);
        way2 = Rng.Range(1, 4);
        way3 = Rng.Range(1, 4);
        path = 0;
        Retarget(scene, way3);
    }

    /// <summary>One frame: advance the route on arrival, then move <paramref name="mover"/> at most speed × frame time toward the target.</summary>
    public void Step(Scene? scene, SceneNode mover, float speed)
    {
        if (Reached(mover) && path == 0) { path = 1; Retarget(scene, way1); }
        if (Reached(mover) && path == 1) { path = 2; Retarget(scene, way2); }
        if (Reached(mover) && path == 2) { path = 0; Retarget(scene, way3); }
        var pos = mover.Position;
        targetPosition.Y = pos.Y;
        var d = targetPosition - pos;
        if (d.LengthSquared() > 1e-10f) mover.Rotation = MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        mover.Position = MathX.MoveTowards(pos, targetPosition, speed * GameTime.DeltaTime);
    }

    private bool Reached(SceneNode mover) => (mover.Position - targetPosition).LengthSquared() < 1e-10f;

    private void Retarget(Scene? scene, int way)
    {
        var node = scene?.FindWithTag("target" + way);
        if (node is null) return;
        current = node;
        targetPosition = node.Position;
    }
}

/// <summary>A rabbit that wanders between the tagged points, always running.</summary>
public sealed class Rabbit_Controller : AnimalController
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
    public SoundClip? deathsound;

    private readonly TaggedWander wander = new();

    public override SceneNode? Model => Myself;
    public override string IdentityName => Node?.Name ?? "";
    public override bool IsDead => death;

    protected override void Start()
    {
        animstatus = true;
        death = false;
        objname = Node.Name;
        wander.Setup(Scene);
        Sync();
        if (!GUI_Controller.gameover) CrossFadeClip("run", 0.1f);
    }

    protected override void Update()
    {
        AnimalKit.GroundSnap(Myself);
        if (GUI_Controller.gameover || death) return;
        if (AnimalKit.NameHit(objname, animstatus))
        {
            AnimalKit.Kill(this, deathsound, "death", ref DragonCounter.killedanimals, false, ref animstatus, ref death);
            return;
        }
        CrossFadeClip("run", 0.1f);
        wander.Step(Scene, Node, Speed);
        Sync();
    }

    protected override void OnCloned(Component original)
    {
        if (original is Rabbit_Controller o)
        {
            wander.path = o.wander.path; wander.way1 = o.wander.way1; wander.way2 = o.wander.way2; wander.way3 = o.wander.way3;
            wander.current = o.wander.current; wander.targetPosition = o.wander.targetPosition;
        }
    }

    private void Sync()
    {
        path = wander.path; way1 = wander.way1; way2 = wander.way2; way3 = wander.way3;
        player = wander.current; targetPosition = wander.targetPosition;
    }
}

/// <summary>A rabbit that sits and grazes until it is shot.</summary>
public sealed class Rabbit_Idle : AnimalController
{
    public SceneNode? Myself;
    public string objname = "";
    public bool animstatus = true;
    public bool death;
    public SoundClip? deathsound;

    public override SceneNode? Model => Myself;
    public override string IdentityName => Node?.Name ?? "";
    public override bool IsDead => death;

    protected override void Start()
    {
        animstatus = true;
        death = false;
        objname = Node.Name;
    }

    protected override void Update()
    {
        if (GUI_Controller.gameover || death) return;
        if (AnimalKit.NameHit(objname, animstatus))
        {
            AnimalKit.Kill(this, deathsound, "death", ref DragonCounter.killedanimals, false, ref animstatus, ref death);
            return;
        }
        CrossFadeClip("idle1", 0.1f);
    }
}

/// <summary>A boar that stands rooting; its node is the model.</summary>
public sealed class BoarController_Idle : AnimalController
{
    public SceneNode? myTransform;
    public SceneNode? player;
    public string transformname = "";
    public bool death;
    public bool animstate = true;
    public SoundClip? deathsound;

    public override SceneNode? Model => myTransform;
    public override string IdentityName => myTransform?.Name ?? "";
    public override bool IsDead => death;

    protected override void Start()
    {
        death = false;
        animstate = true;
        myTransform = Node;
        transformname = myTransform.Name;
    }

    protected override void Update()
    {
        AnimalKit.GroundSnap(myTransform);
        if (GUI_Controller.gameover || death) return;
        if (string.IsNullOrEmpty(transformname) || Hit_Body.name != transformname) PlayClip("idle1");
        else if (animstate) AnimalKit.Kill(this, deathsound, "death", ref DragonCounter.killedanimals, false, ref animstate, ref death);
    }
}

/// <summary>A wolf that stands where it was placed; it issues no clip of its own.</summary>
public sealed class Wolf_Idle : AnimalController
{
    public SceneNode? myTransform;
    public string transformname = "";
    public bool death;
    public bool animstate = true;
    public SoundClip? deathsound;

    public override SceneNode? Model => myTransform;
    public override string IdentityName => myTransform?.Name ?? "";
    public override bool IsDead => death;

    protected override void Start()
    {
        death = false;
        animstate = true;
        transformname = myTransform?.Name ?? "";
    }

    protected override void Update()
    {
        AnimalKit.GroundSnap(myTransform);
        if (!GUI_Controller.gameover && !death && AnimalKit.NameHit(transformname, animstate))
            AnimalKit.Kill(this, deathsound, "death", ref DragonCounter.killedanimals, false, ref animstate, ref death);
    }
}
