using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Mathematics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Level;
using Timberline.Game.Shots;

namespace Timberline.Game.Animals;

/// <summary>
/// The tagged wander: three random picks of the points tagged "target1" to "target3", visited in the
/// order of the third, first and second pick for the animal's whole life. Works on the animal's own
/// fields so every wandering animal keeps them where the scene and the tests can see them.
/// </summary>
public static class TaggedWander
{
    /// <summary>The picks and the first target (before the first frame).</summary>
    public static void Setup(Scene? scene, ref int path, ref int way1, ref int way2, ref int way3, ref SceneNode? current, ref Vector3 targetPosition)
    {
        way1 = Rng.Range(1, 4);
        way2 = Rng.Range(1, 4);
        way3 = Rng.Range(1, 4);
        path = 0;
        Retarget(scene, way3, ref current, ref targetPosition);
    }

    /// <summary>One frame: advance the route on arrival, then move <paramref name="mover"/> at most speed × frame time toward the target.</summary>
    public static void Step(Scene? scene, SceneNode mover, float speed, ref int path, int way1, int way2, int way3, ref SceneNode? current, ref Vector3 targetPosition)
    {
        if (Reached(mover, targetPosition) && path == 0) { path = 1; Retarget(scene, way1, ref current, ref targetPosition); }
        if (Reached(mover, targetPosition) && path == 1) { path = 2; Retarget(scene, way2, ref current, ref targetPosition); }
        if (Reached(mover, targetPosition) && path == 2) { path = 0; Retarget(scene, way3, ref current, ref targetPosition); }
        var pos = mover.Position;
        targetPosition.Y = pos.Y;
        var d = targetPosition - pos;
        if (d.LengthSquared() > 1e-10f) mover.Rotation = MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        mover.Position = MathX.MoveTowards(pos, targetPosition, speed * GameTime.DeltaTime);
    }

    private static bool Reached(SceneNode mover, Vector3 target) => (mover.Position - target).LengthSquared() < 1e-10f;

    private static void Retarget(Scene? scene, int way, ref SceneNode? current, ref Vector3 targetPosition)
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

    public override SceneNode? Model => Myself;
    public override string IdentityName => Node?.Name ?? "";
    public override bool IsDead => death;

    protected override void Start()
    {
        animstatus = true;
        death = false;
        objname = Node.Name;
        TaggedWander.Setup(Scene, ref path, ref way1, ref way2, ref way3, ref player, ref targetPosition);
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
        TaggedWander.Step(Scene, Node, Speed, ref path, way1, way2, way3, ref player, ref targetPosition);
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
